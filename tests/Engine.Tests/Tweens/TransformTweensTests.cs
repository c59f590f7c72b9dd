/*
 * Checks the tween shortcuts on Transform: moves, scale, rotation, punch, shake and killing by
 * target. The constructor puts a child under a parent at x = 100, so local and world positions
 * differ. Tick moves the tweens, while the host is never stepped and is disposed through
 * OnDispose.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

public sealed class TransformTweensTests : TweenTestBase
{
    private readonly HeadlessHost host = new();
    private readonly Transform parent;
    private readonly Transform child;

    public TransformTweensTests()
    {
        parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(100f, 0f, 0f);
        child = new SceneObject("child").Transform;
        // Passing false keeps the local position, so the child ends up at world x = 100 instead of
        // staying at the origin.
        child.SetParent(parent, false);
    }

    protected override void OnDispose() => host.Dispose();

    [Fact]
    public void World_and_local_moves_reach_their_end_in_their_own_space()
    {
        var sibling = new SceneObject("sibling").Transform;
        sibling.SetParent(parent, false);
        // The goal is in world space. With the parent at x = 100, world (110, 10, 0) is local (10,
        // 10, 0), which is what the final assertion checks.
        child.DOMove(new Vector3(110f, 10f, 0f), 1f);
        sibling.DOLocalMoveY(-5f, 1f).SetEase(Ease.Linear);
        Tick(0.5f);
        Assert.Equal(-2.5f, sibling.LocalPosition.Y, 4);
        Tick(0.5f);

        Assert.Equal(new Vector3(0f, -5f, 0f), sibling.LocalPosition);
        Assert.Equal(new Vector3(10f, 10f, 0f), child.LocalPosition);
    }

    [Fact]
    public void Scale_and_rotation_follow_their_ends()
    {
        child.DOScale(2f, 1f).SetEase(Ease.Linear);
        child.DOLocalRotate(new Vector3(0f, 0f, 90f), 1f).SetEase(Ease.Linear);
        // Halfway, scale is 1 + (2 - 1) * 0.5 = 1.5 and the angle is 90 * 0.5 = 45.
        Tick(0.5f);
        Assert.Equal(new Vector3(1.5f), child.LocalScale);
        Assert.Equal(45f, child.LocalEulerAngles.Z, 2);
        Tick(0.5f);

        Assert.Equal(new Vector3(2f), child.LocalScale);
        Assert.Equal(90f, child.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Punch_and_shake_move_away_and_settle_back_where_they_started()
    {
        child.LocalScale = new Vector3(2f);
        child.DOPunchScale(new Vector3(0.5f), 1f);
        child.DOShakePosition(1f, 3f);
        var start = child.Position;
        var scaleMoved = false;
        var positionMoved = false;

        // Nineteen ticks reach 0.95 of the one second, so both effects are still running at each
        // check.
        for (var i = 0; i < 19; i++)
        {
            Tick(0.05f);
            scaleMoved |= child.LocalScale != new Vector3(2f);
            positionMoved |= child.Position != start;
            // The punch of 0.5 around 2 spans 1.5 to 2.5, and the range adds 0.1 of slack. The
            // distance limit allows a full strength of 3 on two axes at once, 3 * sqrt(2).
            Assert.InRange(child.LocalScale.X, 1.4f, 2.6f);
            Assert.InRange(Vector3.Distance(child.Position, start), 0f, 3f * MathF.Sqrt(2f));
        }

        // Overshoots the end, after which both values must equal their starting ones exactly, with
        // no residue.
        Tick(1f);
        Assert.True(scaleMoved);
        Assert.True(positionMoved);
        Assert.Equal(new Vector3(2f), child.LocalScale);
        Assert.Equal(start, child.Position);
    }

    [Fact]
    public void Killing_by_transform_stops_every_tween_of_that_transform()
    {
        child.DOScale(3f, 1f);
        child.DOLocalMoveX(5f, 1f);
        parent.DOScale(3f, 1f);

        // The return value counts the tweens killed: the child's two and not the parent's.
        Assert.Equal(2, child.DOKill());

        Assert.False(Runner.IsTweening(child));
        Assert.True(Runner.IsTweening(parent));
    }
}
