/*
 * Checks the TweenAnimation component: playing by id, replaying a kept tween, auto play and
 * clean-up on destruction. Add attaches configured components to the one shared panel, so several
 * ids can sit on the same object. Two clocks are involved: host.Step lets the components start,
 * and Tick moves their tweens.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

public sealed class TweenAnimationTests : TweenTestBase
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before panel is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject panel = new("panel");

    protected override void OnDispose() => host.Dispose();

    [Fact]
    public void Play_by_id_plays_only_the_components_with_that_id_and_reports_completion()
    {
        var open = Add("open", new Vector3(1f), autoPlay: false);
        var close = Add("close", new Vector3(0.5f), autoPlay: false);
        var completions = 0;
        open.Completed += () => completions++;
        panel.Transform.LocalScale = Vector3.Zero;
        // A zero-length step lets the components start without moving time. With autoPlay off,
        // nothing may play yet.
        host.Step(0f);

        open.DOPlayById("open");
        Tick(0.25f);
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 4);
        Tick(0.25f);

        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(1, completions);
        // The finished tween stays active so that it can be replayed. The close component was
        // never asked to play, so it has created no tween at all.
        Assert.True(open.Tween!.IsActive);
        Assert.Null(close.Tween);
    }

    [Fact]
    public void Backwards_rewind_and_restart_by_id_replay_the_kept_tween()
    {
        var open = Add("open", new Vector3(1f), autoPlay: false);
        var completions = 0;
        open.Completed += () => completions++;
        panel.Transform.LocalScale = Vector3.Zero;

        open.DOPlayById("open");
        Tick(1f);
        // Runs from the finished state back towards zero, so a quarter of a second leaves scale
        // 0.5. Returning to the start does not raise Completed, which is why the total after the
        // restart is 2.
        open.DOPlayBackwardsById("open");
        Tick(0.25f);
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 4);
        Tick(1f);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);

        open.DORestartById("open");
        Tick(1f);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(2, completions);

        open.DORewindById("open");
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void Auto_play_starts_with_the_object_after_its_delay_and_a_from_tween_waits_at_its_start()
    {
        panel.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var slide = Add("slide", new Vector3(0f, 100f, 0f), autoPlay: true);
        // Add sets Kind to Scale, so it is replaced here, before the step below starts the
        // component and uses these settings.
        slide.Kind = TweenAnimationKind.LocalMoveY;
        slide.IsFrom = true;
        slide.IsRelative = true;
        slide.Delay = 0.25f;

        host.Step(0f);
        // A relative From starts at 0 + 100 and returns to 0. The jump happens at start, and the
        // object waits at 100 during the 0.25 delay. Half of the 0.5 duration later it is at 50.
        Assert.Equal(100f, panel.Transform.LocalPosition.Y);
        Tick(0.25f);
        Assert.Equal(100f, panel.Transform.LocalPosition.Y);
        Tick(0.25f);
        Assert.Equal(50f, panel.Transform.LocalPosition.Y, 3);
        Tick(1f);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Destroying_the_component_kills_its_tween()
    {
        var open = Add("open", new Vector3(1f), autoPlay: true);
        host.Step(0f);
        var tween = open.Tween!;

        // Destruction takes effect within the call, so the tween must be gone without another step
        // or tick.
        EngineObject.DestroyImmediate(open);

        Assert.False(tween.IsActive);
        Assert.Equal(0, Runner.ActiveCount);
    }

    private TweenAnimation Add(string id, Vector3 end, bool autoPlay)
    {
        var animation = panel.AddComponent<TweenAnimation>();
        animation.Id = id;
        animation.Kind = TweenAnimationKind.Scale;
        animation.EndValue = end;
        // Half a second with a linear ease makes a 0.25 tick land exactly halfway, which the tests
        // rely on.
        animation.Duration = 0.5f;
        animation.Ease = Ease.Linear;
        animation.AutoPlay = autoPlay;
        return animation;
    }
}
