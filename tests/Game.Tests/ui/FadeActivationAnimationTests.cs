/*
 * Checks fades between a hidden and a shown alpha on an image, a canvas group or a sprite, along
 * with the streams that report their progress. Faded builds the object with the chosen target,
 * applies the settings and runs one frame so that set-up can take place. The tests then call
 * SetActive and step the UiWorld clock, reading the result through AlphaOf. A stream gives one
 * value on subscription and a second when the fade time is over.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.UI;

public sealed class FadeActivationAnimationTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The hidden alpha is 0.2, the shown alpha 0.9 and the time 0.4 s, so a full fade covers 0.7.
    /// The configure callback comes after these defaults and can override them, but runs before the
    /// first frame.
    /// </summary>
    private FadeActivationAnimation Faded(
        FadeActivationAnimation.FadeType type = FadeActivationAnimation.FadeType.Image,
        bool active = false,
        Transform? parent = null,
        Action<FadeActivationAnimation>? configure = null)
    {
        var obj = _ui.Rect("Faded", new Vector2(100f, 100f), parent, active).SceneObject;
        switch (type)
        {
            case FadeActivationAnimation.FadeType.Image:
                obj.AddComponent<Image>();
                break;
            case FadeActivationAnimation.FadeType.CanvasGroup:
                obj.AddComponent<CanvasGroup>();
                break;
            case FadeActivationAnimation.FadeType.Sprite:
                obj.AddComponent<SpriteRenderer>();
                break;
        }

        var fade = obj.AddComponent<FadeActivationAnimation>();
        fade.fadeType = type;
        fade.startValue = 0.2f;
        fade.endValue = 0.9f;
        fade.fadeTime = 0.4f;
        configure?.Invoke(fade);
        _ui.Game.Step();
        return fade;
    }

    /// <summary>
    /// Takes the first target found, in the order image, canvas group, sprite. Faded adds one of
    /// the three, and an object with none of them would throw at the last step.
    /// </summary>
    private static float AlphaOf(SceneObject obj) =>
        obj.GetComponent<Image>()?.Color.A ?? obj.GetComponent<CanvasGroup>()?.Alpha ?? obj.GetComponent<SpriteRenderer>()!.Color.A;

    [Theory]
    [InlineData(FadeActivationAnimation.FadeType.Image, true, 0.9f)]
    [InlineData(FadeActivationAnimation.FadeType.CanvasGroup, false, 0.2f)]
    [InlineData(FadeActivationAnimation.FadeType.Sprite, false, 0.2f)]
    [InlineData(FadeActivationAnimation.FadeType.Sprite, true, 0.9f)]
    public void Set_up_puts_the_chosen_target_at_the_shown_or_hidden_alpha_by_whether_its_object_is_active(FadeActivationAnimation.FadeType type, bool active, float alpha)
    {
        var fade = Faded(type, active);

        Assert.Equal(alpha, AlphaOf(fade.SceneObject), 4);
    }

    [Fact]
    public void Showing_reports_once_before_the_fade_and_once_when_it_has_had_its_time()
    {
        var fade = Faded(FadeActivationAnimation.FadeType.CanvasGroup);
        var activeAtFirstValue = new List<bool>();
        var start = _ui.Time;

        var stream = fade.SetActive(true);
        stream.Subscribe(_ => activeAtFirstValue.Add(fade.SceneObject.ActiveSelf));
        var log = new StreamLog(fade.SetActive(true), () => _ui.Time);
        // The first value is delivered during Subscribe itself, before the object is activated, so
        // it is recorded as inactive with no frame in between.
        Assert.Equal([false], activeAtFirstValue);
        Assert.Equal([start], log.Values);

        _ui.StepToTime(start + 0.2);
        // Half of the 0.4 s gives 0.2 + 0.7 x 0.5 = 0.55.
        Assert.Equal(0.55f, AlphaOf(fade.SceneObject), 2);
        _ui.StepToTime(start + 0.4);

        Assert.Equal(2, log.Values.Count);
        Assert.Equal(start + 0.4, log.Values[1], 3);
        Assert.NotNull(log.CompletedAt);
        Assert.Equal(0.9f, AlphaOf(fade.SceneObject), 4);
    }

    [Fact]
    public void Under_an_inactive_parent_the_alpha_is_set_at_once_but_the_second_value_still_waits()
    {
        var parent = _ui.Rect("Parent", new Vector2(300f, 300f), active: false);
        var fade = Faded(parent: parent);
        var start = _ui.Time;

        var log = new StreamLog(fade.SetActive(true), () => _ui.Time);

        // The object can't be active in the hierarchy here, so the alpha jumps to its end value
        // without a fade. The stream keeps its timing and gives the second value only after 0.4 s.
        Assert.Equal(0.9f, AlphaOf(fade.SceneObject), 4);
        _ui.StepToTime(start + 0.35);
        Assert.Single(log.Values);
        _ui.StepToTime(start + 0.4);
        Assert.Equal(2, log.Values.Count);
    }

    [Theory]
    [InlineData(false, 0.4f, 0.2)]
    [InlineData(true, 1.2f, 0.6)]
    public void Hiding_uses_the_showing_time_and_ease_unless_closing_is_separate(bool separate, float expectedOutTime, double halfway)
    {
        var fade = Faded(active: true, configure: f =>
        {
            f.separateAnimOnClose = separate;
            f.fadeEase = Ease.InQuad;
            f.fadeOutTime = 1.2f;
            f.fadeOutEase = Ease.Linear;
        });
        // Without a separate closing animation, set-up replaces the 1.2 s configured above with
        // the 0.4 s fadeTime. With one, 1.2 s stays.
        Assert.Equal(expectedOutTime, fade.fadeOutTime);
        var start = _ui.Time;
        var reportedActive = new List<bool>();

        fade.SetActive(false).Subscribe(_ => reportedActive.Add(fade.SceneObject.ActiveSelf));
        _ui.StepToTime(start + halfway);

        // Halfway, InQuad gives 0.25 and an alpha of 0.9 - 0.7 x 0.25 = 0.725, while Linear gives
        // 0.55, so the check tells the two eases apart.
        var eased = separate ? 0.5f : EaseCurves.Evaluate(Ease.InQuad, 0.5f);
        Assert.Equal(0.9f - (0.7f * eased), AlphaOf(fade.SceneObject), 2);
        _ui.StepToTime(start + expectedOutTime);
        // Both values arrive while the object is active, and the switch-off follows the second.
        Assert.Equal([true, true], reportedActive);
        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.Equal(0.2f, AlphaOf(fade.SceneObject), 4);
    }

    [Fact]
    public void A_new_fade_takes_over_from_where_the_running_one_stood_while_an_earlier_hide_still_switches_off_at_its_time()
    {
        var fade = Faded(active: true);
        var start = _ui.Time;
        fade.SetActive(false).Subscribe();
        _ui.StepToTime(start + 0.2);
        var reached = AlphaOf(fade.SceneObject);
        Assert.InRange(reached, 0.21f, 0.89f);

        // Showing again replaces the running fade but doesn't cancel the earlier hide's timer,
        // which still switches the object off 0.4 s after it began.
        fade.SetActive(true).Subscribe();
        _ui.Game.Step(0.05f);
        // The lower bound proves that the alpha is rising from where it stood, and the upper one
        // that it didn't jump to the shown value.
        Assert.InRange(AlphaOf(fade.SceneObject), reached + 0.01f, 0.89f);
        _ui.StepToTime(start + 0.4);

        Assert.False(fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Destroying_the_object_ends_its_streams_early()
    {
        var fade = Faded(active: true);
        var log = new StreamLog(fade.SetActive(false), () => _ui.Time);

        EngineObject.Destroy(fade.SceneObject);
        _ui.Game.Step(0.05f);

        // Only the value given on subscription is there: destruction completes the stream without
        // sending the second.
        Assert.Single(log.Values);
        Assert.NotNull(log.CompletedAt);
    }
}
