/*
 * Drives the notice panel, the wipe panel and the chapter transition on a stepped game clock and
 * checks what they show and when they call back. Notice and Wipe build a panel while it is
 * inactive, set its fields and step two frames; a test then triggers it, by a published message or
 * a direct call, and steps time past the expected end. xUnit makes a new instance for each test,
 * so each has its own UiWorld, which Dispose ends. The tests step the time themselves, so the
 * order of steps and assertions is the timeline.
 */
using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Tests.Services;
using Tessamoor.Game.UI;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.Game.Tests.UI.Panels;

public sealed class CommonPanelTests : IDisposable
{
    private const float AnimSeconds = 0.5f;

    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Steps the clock in slices of at most 0.1 s, the last one cut to what is left: 0.25 gives
    /// 0.1, 0.1 and 0.05. The 1e-6 margin keeps rounding errors in t from adding a tiny extra
    /// slice.
    /// </summary>
    private void Seconds(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-6; t += 0.1)
        {
            _ui.Game.Host.StepSeconds(Math.Min(0.1, seconds - t));
        }
    }

    private (NoticePanelScript Panel, SceneObject[] Variants) Notice(bool withAnim)
    {
        // Hidden as the template leaves it, so it wakes with its fields set.
        var root = _ui.Rect("Notice", new Vector2(800, 600), active: false).SceneObject;
        SceneObject[] variants = [_ui.Rect("General", new Vector2(10, 10), root.Transform).SceneObject, _ui.Rect("Stamina", new Vector2(10, 10), root.Transform).SceneObject];
        root.AddComponent<CanvasGroup>();
        var panel = root.AddComponent<NoticePanelScript>();
        panel.targetType = PanelMessageType.NoticePanel;
        // The position in this list is the number a message passes as its variant, so General is 0
        // and Stamina is 1.
        panel.typeDataList = [.. variants.Select(v => new NoticePanelScript.TypeData { targetObjects = [v] })];
        if (withAnim)
        {
            var anim = root.AddComponent<CanvasActivationAnimation>();
            anim.duration = AnimSeconds;
            panel.anim = anim;
        }

        _ui.Game.StepFrames(2);
        return (panel, variants);
    }

    /// <summary>
    /// The tests reach the notice panel through the bus alone: passingBool false opens and true
    /// closes, passingInt picks the variant, and the panel runs the callback once it has opened or
    /// closed.
    /// </summary>
    private static void Send(bool close, int variant, Action callback) => EventBus.Publish(
        new EventMessage(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel) { passingBool = close, passingInt = variant, callback = callback });

    [Fact]
    public void A_notice_message_opens_after_the_showing_animation_with_its_variant_and_closes_after_the_hiding_one()
    {
        var (panel, variants) = Notice(withAnim: true);
        Assert.False(panel.SceneObject.ActiveSelf);
        var calls = 0;

        Send(close: false, variant: 1, () => calls++);
        Assert.True(panel.SceneObject.ActiveSelf);
        // Both variants were created active, so opening variant 1 has to switch variant 0 off.
        Assert.Equal((false, true), (variants[0].ActiveSelf, variants[1].ActiveSelf));
        Assert.Equal(0, calls);
        _ui.Game.Host.StepSeconds(AnimSeconds + 0.05);
        Assert.Equal(1, calls);

        Send(close: true, variant: 0, () => calls++);
        // Still active, because the hiding animation needs the panel on screen until it ends.
        Assert.True(panel.SceneObject.ActiveSelf);
        _ui.Game.Host.StepSeconds(AnimSeconds + 0.05);
        Assert.Equal(2, calls);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_without_animation_opens_and_calls_back_within_the_delivery()
    {
        var (panel, _) = Notice(withAnim: false);
        var calls = 0;

        Send(close: false, variant: 0, () => calls++);

        // No time is stepped between Send and this count, so the callback must have run inside
        // Publish.
        Assert.Equal(1, calls);
        Assert.True(panel.SceneObject.ActiveSelf);
        Send(close: true, variant: 0, () => calls++);
        Assert.Equal(2, calls);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_notice_for_a_variant_it_does_not_have_is_reported_and_shows_no_variant()
    {
        var (_, variants) = Notice(withAnim: false);
        using var log = new Engine.Logging.CaptureSink();

        // The two variants have the numbers 0 and 1, so 2 is the first one out of range.
        Send(close: false, variant: 2, () => { });

        Assert.Contains(log.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("The notice panel has 2 variants.", StringComparison.Ordinal));
        // The active flag that Rect gave both is still set: the refused number switched neither
        // off.
        Assert.All(variants, v => Assert.True(v.ActiveSelf));
    }

    /// <summary>
    /// Without a material, mat stays unset here and the script has to supply one. img is not
    /// assigned either way; the script fills it in.
    /// </summary>
    private CustomLoadingPanelScript Wipe(bool withMaterial = true)
    {
        var root = _ui.Rect("Wipe", new Vector2(1080, 1920), active: false).SceneObject;
        root.AddComponent<Image>();
        var wipe = root.AddComponent<CustomLoadingPanelScript>();
        if (withMaterial)
        {
            wipe.mat = new Engine.Rendering.Material();
        }

        _ui.Game.StepFrames(2);
        return wipe;
    }

    private static float Coverage(CustomLoadingPanelScript wipe)
    {
        var shown = wipe.img!.Material!;
        // Checked first, so that a number read from a material without the value is not taken for
        // a coverage.
        Assert.True(shown.HasFloat(CustomLoadingPanelScript.FadeAmount));
        return shown.GetFloat(CustomLoadingPanelScript.FadeAmount);
    }

    [Fact]
    public void A_wipe_without_an_authored_material_draws_its_image_with_the_dissolve_covering_more_as_the_fade_runs_down()
    {
        var wipe = Wipe(withMaterial: false);
        Assert.NotNull(wipe.mat);
        // Two materials are in play: mat carries the fade that runs down, the image's own carries
        // the coverage that goes up.
        Assert.NotSame(wipe.mat, wipe.img!.Material);

        wipe.ShowTransitionType1(new Color(1, 1, 1, 1), 2f);
        Assert.Equal(0f, Coverage(wipe));
        _ui.Game.Host.StepSeconds(1);
        var half = Coverage(wipe);
        Assert.InRange(half, 0.05f, 0.95f);
        // The coverage is one minus the fade left on mat, so a fade of 0.25 gives 0.75; compared
        // to four decimals.
        Assert.Equal(1f - wipe.mat!.GetFloat(CustomLoadingPanelScript.FadeAmount), half, 4);
        // 2.5 s in all, past the 2 s of the fade, so the coverage must have stopped at exactly 1.
        _ui.Game.Host.StepSeconds(1.5);
        Assert.Equal(1f, Coverage(wipe));

        // The plain fade shows the whole image, its alpha doing the work.
        wipe.ShowTransitionType2(new Color(0, 0, 0, 1), 0.3f);
        Assert.Equal(1f, Coverage(wipe));
        _ui.Game.Host.StepSeconds(0.4);
        Assert.Equal((1f, 1f), (Coverage(wipe), wipe.img.Color.A));
    }

    [Fact]
    public void The_dissolve_calls_back_when_it_ends_and_the_panel_stays_until_hidden()
    {
        var wipe = Wipe();
        var calledAt = -1.0;
        var start = _ui.Time;

        wipe.ShowTransitionType1(new Color(0, 0, 0, 1), 2f, () => calledAt = _ui.Time - start);
        Assert.True(wipe.SceneObject.ActiveSelf);
        Assert.Equal(1f, wipe.mat!.GetFloat(CustomLoadingPanelScript.FadeAmount));
        _ui.Game.Host.StepSeconds(3);

        // Compared to one decimal, since the callback comes with a frame and not at an exact
        // instant. The initial -1 would fail here, so a callback that never ran is noticed too.
        Assert.Equal(2.0, calledAt, 1);
        Assert.Equal(0f, wipe.mat.GetFloat(CustomLoadingPanelScript.FadeAmount));
        Assert.True(wipe.SceneObject.ActiveSelf);

        Task hide = null!;
        _ui.Game.RunInFrame(() => hide = wipe.Hide());
        Seconds(CustomLoadingPanelScript.HideSeconds + 0.1);
        Assert.True(hide.IsCompleted);
        Assert.False(wipe.SceneObject.ActiveSelf);
        Assert.Equal(0f, wipe.img!.Color.A);
    }

    [Fact]
    public void The_scene_managers_colour_transition_is_the_wipes_fade_to_the_colour()
    {
        var wipe = Wipe();
        var covered = 0;

        // The static call is not handed a panel, so it has to reach the wipe made above by itself.
        using var _ = SceneInfoManager.ShowTransitionType2(new Color(0, 0, 0, 1), 0.3f).Subscribe(_ => covered++);
        Assert.Equal(0, covered);
        // The fade starts at the target colour with alpha 0, so the image does not jump to the
        // full colour.
        Assert.Equal(new Color(0, 0, 0, 0), wipe.img!.Color);
        _ui.Game.Host.StepSeconds(0.35);

        Assert.Equal(1, covered);
        Assert.Equal(new Color(0, 0, 0, 1), wipe.img.Color);
    }

    [Fact]
    public void The_chapter_transition_swaps_at_1_point_3_seconds_and_ends_hidden_after_6_point_8()
    {
        var root = new SceneObject("Transition", new RectTransform());
        root.SetActive(false);
        root.AddComponent<Image>();
        root.AddComponent<CanvasGroup>();
        var text = new SceneObject("Text", new RectTransform());
        text.Transform.SetParent(root.Transform, false);
        var transition = root.AddComponent<TransitionPanelScript>();
        transition.TransitionText = text.AddComponent<Label>();
        // Activated last, when the text is set. The panel then hides itself on waking, which the
        // next assertion checks.
        root.SetActive(true);
        Assert.False(root.ActiveSelf);

        var swappedAt = -1.0;
        var start = _ui.Time;
        // Called from game code, inside a frame, as the level manager does.
        Task run = null!;
        _ui.Game.RunInFrame(() => run = transition.ShowTransition(() => swappedAt = _ui.Time - start));
        // 6.7 s here and 7.0 s after the next wait lie on either side of the 6.8 s at which the
        // transition ends.
        Seconds(6.7);
        Assert.Equal(1.3, swappedAt, 1);
        Assert.False(run.IsCompleted);
        Assert.True(root.ActiveSelf);

        Seconds(0.3);
        Assert.True(run.IsCompleted);
        Assert.False(root.ActiveSelf);
    }
}
