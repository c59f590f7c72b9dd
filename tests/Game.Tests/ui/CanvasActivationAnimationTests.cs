/*
 * Checks how a panel's CanvasGroup fades when SetActive is called, and when the panel's object is
 * switched off. Panel builds the group with a 0.4 s fade and runs one frame. The tests then step
 * the clock and compare the alpha, the active flag and the returned stream.
 */
using System.Numerics;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.UI;

public sealed class CanvasActivationAnimationTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private (CanvasActivationAnimation Animation, CanvasGroup Group) Panel()
    {
        var panel = _ui.Rect("Panel", new Vector2(200f, 200f)).SceneObject;
        var group = panel.AddComponent<CanvasGroup>();
        var animation = panel.AddComponent<CanvasActivationAnimation>();
        animation.duration = 0.4f;
        _ui.Game.Step();
        return (animation, group);
    }

    [Fact]
    public void The_fade_runs_without_a_subscriber_but_only_a_subscribed_hide_switches_the_object_off()
    {
        var (animation, group) = Panel();
        var start = _ui.Time;

        // Nothing subscribes to this stream. The alpha still reaches 0, but the object stays
        // active because switching off depends on a subscription.
        _ = animation.SetActive(false);
        _ui.StepToTime(start + 0.2);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        _ui.StepToTime(start + 1.0);
        Assert.Equal(0f, group.Alpha);
        Assert.True(animation.SceneObject.ActiveSelf);

        // Switched off by hand, so the next call has to activate the object itself.
        animation.SceneObject.SetActive(false);
        _ = animation.SetActive(true);
        Assert.True(animation.SceneObject.ActiveSelf);
        _ui.StepToTime(_ui.Time + 0.5);
        Assert.Equal(1f, group.Alpha);

        start = _ui.Time;
        var log = new StreamLog(animation.SetActive(false), () => _ui.Time);
        // Just short of the 0.4 s fade, the object must still be active.
        _ui.StepToTime(start + 0.35);
        Assert.True(animation.SceneObject.ActiveSelf);
        _ui.StepToTime(start + 0.4);

        Assert.Single(log.Values);
        Assert.NotNull(log.CompletedAt);
        Assert.False(animation.SceneObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Showing_a_group_that_was_never_hidden_keeps_it_fully_opaque()
    {
        var (animation, group) = Panel();
        var alphas = new List<float>();
        var start = _ui.Time;

        var log = new StreamLog(animation.SetActive(true), () => _ui.Time);
        // Sampling every 0.05 s until past the fade's end would catch a brief drop to transparent
        // at the start of showing.
        while (_ui.Time < start + 0.6)
        {
            _ui.Game.Step(0.05f);
            alphas.Add(group.Alpha);
        }

        Assert.All(alphas, a => Assert.Equal(1f, a));
        Assert.Single(log.Values);
    }
}
