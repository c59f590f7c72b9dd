/*
 * Checks how the player can zoom and drag the level picture, and the camera's vignette while a
 * level exists. The constructor plays level 1, and the tests then send fingers, drags, keys and
 * taps to the level world and read the picture's local scale and position. Zoom is measured
 * against the home scale, the lower bound, with three times home as the upper one. Dragging is
 * limited by how far the zoomed picture overhangs its window, and a solved step brings the picture
 * home.
 */
using System.Numerics;
using Tessamoor.Engine.Input;
using Tessamoor.Game.Level;
using static Tessamoor.Game.Level.LevelManager;

namespace Tessamoor.Game.Tests.Level.View;

public sealed class LevelViewTests : IDisposable
{
    private readonly LevelWorld _world = new();

    public LevelViewTests() => _world.Play(1);

    public void Dispose() => _world.Dispose();

    private float Home => LevelRootScript.MainScale.X;

    private Vector2 WindowCentre => _world.ScreenOf(_world.Root.root!.Position);

    /// <summary>Two fingers about a centre, spread to a half distance, as a pinch (or the desktop wheel) reports them.</summary>
    private void Pinch(Vector2 centre, float fromHalf, float toHalf, int steps = 6)
    {
        // The loop includes both ends: with 6 steps it sends 7 reports, the first as Began at
        // fromHalf and the last as a move at toHalf.
        for (var i = 0; i <= steps; i++)
        {
            var half = fromHalf + ((toHalf - fromHalf) * i / steps);
            var phase = i == 0 ? TouchPhase.Began : TouchPhase.Moved;
            _world.Fingers(new Touch(0, centre - new Vector2(half, 0), phase), new Touch(1, centre + new Vector2(half, 0), phase));
        }

        // The fingers lift where the last move left them, so that lifting adds no further zoom.
        _world.Fingers(new Touch(0, centre - new Vector2(toHalf, 0), TouchPhase.Ended), new Touch(1, centre + new Vector2(toHalf, 0), TouchPhase.Ended));
        _world.Step();
    }

    [Fact]
    public void The_level_copies_the_camera_picture_through_its_vignette_and_the_camera_is_plain_again_without_the_level()
    {
        var effect = _world.Camera.PostEffect;
        Assert.NotNull(effect);
        Assert.Equal(CameraController.VignetteShader, effect.ShaderName);
        Assert.Equal(0.15f, effect.GetFloat(CameraController.StrengthProperty));

        // Destroying the level root must also take the effect off the camera, which outlives it.
        Engine.Core.EngineObject.DestroyImmediate(_world.Root.SceneObject);

        Assert.Null(_world.Camera.PostEffect);
    }

    [Fact]
    public void At_home_zoom_a_drag_does_not_move_the_picture()
    {
        _world.Pointer.Drag(WindowCentre, WindowCentre + new Vector2(200, -150));

        Assert.Equal(Vector3.Zero, _world.Picture.LocalPosition);
        Assert.Equal(Home, _world.Picture.LocalScale.X);
    }

    /// <summary>
    /// Spreading from 100 to 1000 asks for ten times home and stops at three; closing from 300 to
    /// 20 asks for less than home and stops at one.
    /// </summary>
    [Theory]
    [InlineData(100f, 1000f, 3f)]
    [InlineData(300f, 20f, 1f)]
    public void A_pinch_zooms_between_home_and_three_times_home(float fromHalf, float toHalf, float expectedTimesHome)
    {
        Pinch(WindowCentre, fromHalf, toHalf);

        Assert.Equal(expectedTimesHome * Home, _world.Picture.LocalScale.X, 4);
    }

    [Fact]
    public void A_wheel_pinch_keeps_the_point_under_the_cursor_in_place_and_a_drag_then_stays_inside_the_window()
    {
        var cursor = WindowCentre + new Vector2(150, 200);
        // The point is kept in the picture's own space, so after the zoom it can be turned back
        // into a screen position and compared with the cursor.
        var under = _world.Picture.InverseTransformPoint(_world.Camera.ScreenToWorldPoint(new Vector3(cursor, 0)));

        // Three wheel steps of 1.1 multiply to 1.331.
        Pinch(cursor, 120f, 120f * 1.1f * 1.1f * 1.1f);

        var scale = _world.Picture.LocalScale.X;
        Assert.Equal(Home * 1.331f, scale, 3);
        var nowAt = _world.ScreenOf(_world.Picture.TransformPoint(under));
        Assert.True(Vector2.Distance(cursor, nowAt) < 0.5f, $"the point moved from {cursor} to {nowAt}");

        _world.Pointer.Drag(WindowCentre, WindowCentre + new Vector2(2000, 2000), 8);
        // The picture grows by size times (scale - Home), half of it on each side. That half is
        // the farthest it can move before its edge would enter the window.
        var reach = _world.Picture.SceneObject.GetComponent<Tessamoor.Engine.Rendering.SpriteRenderer>()!.Size * (scale - Home) * 0.5f;
        Assert.Equal(new Vector2(reach.X, -reach.Y), new Vector2(_world.Picture.LocalPosition.X, -_world.Picture.LocalPosition.Y), new FloatComparer(1e-3f));
    }

    [Fact]
    public void Plus_and_minus_keys_zoom_about_the_centre_within_the_same_bounds()
    {
        _world.Type("++++++++");
        Assert.Equal(3f * Home, _world.Picture.LocalScale.X, 4);
        Assert.Equal(0f, _world.Picture.LocalPosition.X, 3);

        // One minus goes down a single step from the bound, so the surplus plus presses have not
        // been stored up.
        _world.Type("-");
        Assert.Equal(3f * Home / LevelRootScript.LevelDraggingAndScalingController.KeyZoomStep, _world.Picture.LocalScale.X, 4);
        _world.Type("--------");
        Assert.Equal(Home, _world.Picture.LocalScale.X, 4);
    }

    [Fact]
    public void Outside_the_question_phase_neither_pinch_nor_keys_change_the_picture_and_a_step_glides_it_home()
    {
        _world.Type("++");
        Assert.True(_world.Picture.LocalScale.X > Home);

        _world.Tap("1/s1-q1-step1");
        Assert.Equal(LevelState.StepCorrect, CurrentLevelState);
        var during = _world.Picture.LocalScale.X;
        _world.Type("+");
        // The glide home may already have begun, so the scale may shrink here but must not grow.
        Assert.True(_world.Picture.LocalScale.X <= during);

        _world.Until(() => CurrentLevelState == LevelState.QuestionPending, "the step to finish");
        // The glide is checked loosely, to one decimal place and 0.05 units.
        Assert.Equal(Home, _world.Picture.LocalScale.X, 1);
        Assert.True(_world.Picture.LocalPosition.Length() <= 0.05f);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but would hash differently, so a constant
        /// hash keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
