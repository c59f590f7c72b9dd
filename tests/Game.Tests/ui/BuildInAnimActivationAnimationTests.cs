/*
 * Checks that showing a panel plays its clip forwards and that hiding it plays the clip backwards
 * before the object goes inactive. Panel builds an object with a 0.5 s clip that scales it from
 * zero to one. The tests then call SetActive, step the shared UiWorld clock to chosen times, and
 * read both the panel's scale and the stream that SetActive returned.
 */
using System.Numerics;
using Tessamoor.Engine.Animation;
using Tessamoor.Game.UI;
using ClipPlayer = Tessamoor.Engine.Animation.Animation;

namespace Tessamoor.Game.Tests.UI;

public sealed class BuildInAnimActivationAnimationTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private BuildInAnimActivationAnimation Panel(bool active)
    {
        var panel = _ui.Rect("Panel", new Vector2(200f, 200f), active: active).SceneObject;
        var clip = new AnimationClip("pop");
        clip.SetCurve(string.Empty, TransformProperty.LocalScale, VectorCurve.Linear(0f, Vector3.Zero, 0.5f, Vector3.One));
        var player = panel.AddComponent<ClipPlayer>();
        // With automatic play off, the clip can only be started by SetActive, so the measured
        // times count from that call.
        player.playAutomatically = false;
        player.clip = clip;
        var animation = panel.AddComponent<BuildInAnimActivationAnimation>();
        animation.anim = player;
        _ui.Game.Step();
        return animation;
    }

    [Fact]
    public void Showing_plays_the_clip_forwards_and_hiding_plays_it_backwards_before_switching_off()
    {
        var animation = Panel(active: false);
        var panel = animation.SceneObject;
        var start = _ui.Time;

        var shown = new StreamLog(animation.SetActive(true), () => _ui.Time);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        _ui.StepToTime(start + 0.25);
        // Halfway through, the linear curve gives 0.25 / 0.5 = 0.5.
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 3);
        Assert.Empty(shown.Values);
        _ui.StepToTime(start + 0.5);
        Assert.Single(shown.Values);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        start = _ui.Time;
        var activeWhenHidden = new List<bool>();
        animation.SetActive(false).Subscribe(_ => activeWhenHidden.Add(panel.ActiveSelf));
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        _ui.StepToTime(start + 0.25);
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 3);
        Assert.True(panel.ActiveSelf);
        _ui.StepToTime(start + 0.5);

        // The value arrives while the panel is still active, and the switch-off follows it, so a
        // subscriber can still use the visible panel.
        Assert.Equal([true], activeWhenHidden);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void The_clip_length_is_taken_when_set_active_is_called()
    {
        var animation = Panel(active: false);
        var stream = animation.SetActive(true);
        // Lengthening the clip after the call leaves the stream reporting at 0.5 s, while the
        // player is still busy with the 2 s clip.
        animation.anim!.clip!.length = 2f;
        var start = _ui.Time;

        var log = new StreamLog(stream, () => _ui.Time);
        _ui.StepToTime(start + 0.5);

        Assert.Single(log.Values);
        Assert.True(animation.anim.isPlaying);
    }
}
