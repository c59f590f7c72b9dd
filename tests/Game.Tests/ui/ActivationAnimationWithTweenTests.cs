/*
 * Checks a panel that plays tweens when it is shown or hidden and reports through a stream when
 * they are done. The tweens sit on a child body and are told apart by their ID, open or close, and
 * the wait is the largest delay plus duration in the chosen group. Showing activates the panel
 * first and reports at the end; hiding reports first and then deactivates. Tests step the shared
 * UI clock to just before and exactly onto the expected moment.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.UI;

public sealed class ActivationAnimationWithTweenTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private static TweenAnimation AddTween(SceneObject target, string id, float delay, float duration, Vector3 endValue)
    {
        var tween = target.AddComponent<TweenAnimation>();
        // Left to itself the tween must not start, or the body would move before SetActive picks a
        // group.
        tween.AutoPlay = false;
        tween.Kind = TweenAnimationKind.LocalMove;
        tween.Ease = Ease.Linear;
        tween.Id = id;
        tween.Delay = delay;
        tween.Duration = duration;
        tween.EndValue = endValue;
        return tween;
    }

    private ActivationAnimationWithTween Panel(bool active, Action<SceneObject> addTweens)
    {
        var panel = _ui.Rect("Panel", new Vector2(200f, 200f), active: active).SceneObject;
        var body = _ui.Rect("Body", new Vector2(100f, 100f), panel.Transform).SceneObject;
        // The tweens and targetController are all in place before the frame is stepped, so the
        // component's set-up can find them.
        addTweens(body);
        var animation = panel.AddComponent<ActivationAnimationWithTween>();
        animation.targetController = body;
        _ui.Game.Step();
        return animation;
    }

    [Fact]
    public void Without_an_open_tween_showing_activates_and_reports_after_a_zero_second_timer()
    {
        // The single tween belongs to the close group, so the open group is empty and its longest
        // time is 0.
        var animation = Panel(active: false, body => AddTween(body, ActivationAnimationWithTween.CloseId, 0f, 1f, Vector3.One));
        Assert.Equal(0f, animation.openMaxTime);

        var log = new StreamLog(animation.SetActive(true), () => _ui.Time);
        Assert.True(animation.SceneObject.ActiveSelf);
        Assert.Empty(log.Values);

        var shownAt = _ui.Time;
        // Even a wait of zero is a timer: nothing is reported during the call itself, and the
        // value arrives with the next frame, 0.05 seconds later.
        _ui.Game.Step(0.05f);

        Assert.Single(log.Values);
        Assert.NotNull(log.CompletedAt);
        Assert.Equal(shownAt + 0.05, log.Values[0], 4);
    }

    [Fact]
    public void Hiding_waits_for_the_longest_close_tween_not_the_sum_and_switches_off_after_reporting()
    {
        var target = new Vector3(0f, 300f, 0f);
        var animation = Panel(active: true, body =>
        {
            // Ends at 0.2 + 0.3 = 0.5, later than the other close tween at 0.4. The wait is
            // therefore 0.5 and not the sum of 0.9, and the two second open tween does not count.
            AddTween(body, ActivationAnimationWithTween.CloseId, 0.2f, 0.3f, target);
            AddTween(body, ActivationAnimationWithTween.CloseId, 0f, 0.4f, target);
            AddTween(body, ActivationAnimationWithTween.OpenId, 0f, 2f, Vector3.Zero);
        });
        Assert.Equal(0.5f, animation.closeMaxTime, 4);
        Assert.Equal(2f, animation.openMaxTime, 4);

        var activeWhenReported = new List<bool>();
        var start = _ui.Time;
        var stream = animation.SetActive(false);
        // Notes whether the panel is active at the very moment of the report. It must still be
        // true there and false once the step is over, which fixes the order of the two.
        stream.Subscribe(_ => activeWhenReported.Add(animation.SceneObject.ActiveSelf));
        // At 0.45 the shorter tween is over and the longer one is not, so a report by now would
        // mean the wrong one was waited for.
        _ui.StepToTime(start + 0.45);
        Assert.Empty(activeWhenReported);
        Assert.True(animation.SceneObject.ActiveSelf);
        Assert.NotEqual(Vector3.Zero, animation.targetController!.Transform.LocalPosition);

        _ui.StepToTime(start + 0.5);

        Assert.Equal([true], activeWhenReported);
        Assert.False(animation.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_plays_the_open_tweens_only_and_reports_after_the_longest_of_them()
    {
        var animation = Panel(active: false, body =>
        {
            AddTween(body, ActivationAnimationWithTween.OpenId, 0.1f, 0.2f, new Vector3(40f, 0f, 0f));
            // Pulls far down, so the exact end position of (40, 0, 0) below is reached only if
            // this tween stays still. The open tween ends at 0.1 + 0.2 = 0.3.
            AddTween(body, ActivationAnimationWithTween.CloseId, 0f, 0.1f, new Vector3(0f, -900f, 0f));
        });
        var body = animation.targetController!.Transform;
        var start = _ui.Time;

        var log = new StreamLog(animation.SetActive(true), () => _ui.Time);
        _ui.StepToTime(start + 0.25);
        Assert.Empty(log.Values);
        _ui.StepToTime(start + 0.3);

        Assert.Single(log.Values);
        Assert.Equal(new Vector3(40f, 0f, 0f), body.LocalPosition);
    }
}
