/*
 * Plays the chapter title as a single tween sequence on a panel that hides itself in Awake and is
 * reached through Instance. ShowTransition activates the panel, resets the image, group and title,
 * then queues the cover, the caller's swap, the title and the fade-out, and hides the panel when
 * the sequence ends. The sequence is targeted at this object, so OnDestroy can kill it.
 */
using Tessamoor.Engine.Loop;
using System.Numerics;
using System.Reactive.Linq;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.UI.Panels;

/// <summary>The chapter title between the parts of a level: black screen, the title grows in, then all fades away.</summary>
public sealed class TransitionPanelScript : TemplateAsset
{
    public const float BlackSeconds = 1.3f;
    public const float TextDelaySeconds = 0.4f;
    public const float TextFadeSeconds = 0.5f;
    public const float TextScaleSeconds = 2.5f;
    /// <summary>
    /// Counted from the moment the title is fully opaque, not from the end of its growth.
    /// </summary>
    public const float HoldSeconds = 3f;
    public const float FadeOutSeconds = 1.6f;
    public const float TextStartScale = 0.9f;

    private static TransitionPanelScript? instance { get => LoopServices.Current.Find<TransitionPanelScript>(); set => LoopServices.Current.Set(value); }

    public Label? TransitionText;

    [NonSerialized]
    public Image? img;

    [NonSerialized]
    public CanvasGroup? cg;

    static TransitionPanelScript()
    {
        StaticState.Register(nameof(TransitionPanelScript), () => instance = null);
    }

    public static TransitionPanelScript? Instance => instance;

    /// <summary>Covers the screen, lets the caller swap the content at 1.3 s, shows the title, and ends hidden after 6.8 s.</summary>
    public async Task ShowTransition(Action? transitionAction)
    {
        SceneObject.SetActive(true);
        var image = img ??= GetComponent<Image>();
        var group = cg ??= GetComponent<CanvasGroup>();
        var text = TransitionText;
        if (text is not null)
        {
            ShowLevelText(text);
            text.Color = new Color(1, 1, 1, 0);
        }

        // An earlier run leaves the group at alpha 0, so without this reset the next one would be
        // invisible.
        if (group is not null)
        {
            group.Alpha = 1f;
        }

        if (image is not null)
        {
            image.Color = new Color(0, 0, 0, 0);
        }

        var sequence = Tween.Sequence().SetTarget(this);
        sequence.Append(Tween.To(() => image?.Color.A ?? 0f, a => SetAlpha(image, a), 1f, BlackSeconds));
        // Queued after the cover reaches alpha 1, so the content changes while the black image
        // hides it.
        sequence.AppendCallback(() => transitionAction?.Invoke());
        sequence.AppendInterval(TextDelaySeconds);
        if (text is not null)
        {
            // The title's own scale is the end value, so growth starts at 0.9 of it and repeated
            // runs do not shrink the title.
            var rest = text.Transform.LocalScale;
            sequence.Append(Tween.To(() => text.Color.A, a => SetAlpha(text, a), 1f, TextFadeSeconds));
            sequence.Join(text.Transform.DOScale(rest, TextScaleSeconds).From(rest * TextStartScale).SetEase(Ease.Linear));
        }
        else
        {
            // Stands in for the title's growth, so a panel without a label keeps the same total
            // length.
            sequence.AppendInterval(TextScaleSeconds);
        }

        // Growth outlasts the text fade by 2.5 - 0.5 = 2 s, which already counts towards the hold,
        // leaving 1 s here. The whole run is 1.3 + 0.4 + 2.5 + 1 + 1.6 = 6.8 s.
        sequence.AppendInterval(HoldSeconds - (TextScaleSeconds - TextFadeSeconds));
        sequence.Append(Tween.To(() => group?.Alpha ?? 1f, a => SetGroupAlpha(group, a), 0f, FadeOutSeconds).SetEase(Ease.Linear));
        // Awaiting a stream that ends without a value throws; the default value lets the await
        // finish normally.
        await sequence.AsObservable().DefaultIfEmpty();
        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        instance = this;
        if (TransitionText is not null)
        {
            ShowLevelText(TransitionText);
        }

        img = GetComponent<Image>();
        cg = GetComponent<CanvasGroup>();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        TweenRunner.Default.Kill(this);
        // Clears the slot only while it still holds this panel, so a successor that registered
        // itself stays reachable.
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null)
        {
            graphic.Color = graphic.Color with { A = alpha };
        }
    }

    private static void SetGroupAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }

    // The panel outlives the levels, so the text is read from the level being played each time it shows.
    private static void ShowLevelText(Label label)
    {
        // With no current level the label keeps the text it had.
        if (Level.LevelManager.CurrentLevel is { } level)
        {
            label.Text = level.TransitionText.ToLocalizeString();
        }
    }
}
