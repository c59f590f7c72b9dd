/*
 * Fades one alpha, chosen by fadeType, and switches the object on or off around the fade.
 * Initialize fetches the matching component and sets its starting alpha; after that all reads and
 * writes go through the Alpha property. SetActive only builds a stream: each subscription kills
 * the running tween, starts a new fade through FadeTo and waits with ActivationStreams.After for
 * the same number of seconds. The stream's end therefore follows that wait, not the tween's
 * completion.
 */
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.UI;

/// <summary>
/// Shows and hides by fading the alpha of its image, canvas group or sprite. Its streams report twice: at once, before
/// the fade starts, and when the fade has had its time.
/// </summary>
public sealed partial class FadeActivationAnimation : ActivationAnimationControllerBase
{
    public float fadeTime = 0.25f;
    public Ease fadeEase = Ease.Linear;
    public bool separateAnimOnClose;
    public float fadeOutTime;
    public Ease fadeOutEase = Ease.Linear;

    /// <summary>The alpha when hidden.</summary>
    public float startValue;

    /// <summary>The alpha when shown.</summary>
    public float endValue = 1f;

    public FadeType fadeType = FadeType.Sprite;

    [NonSerialized]
    public Image? img;

    [NonSerialized]
    public CanvasGroup? cg;

    [NonSerialized]
    public SpriteRenderer? sr;

    [NonSerialized]
    public Tween? _tweener;

    public override IObservable<Unit> SetActive(bool active)
    {
        var stream = Observable.Create<Unit>(observer =>
        {
            // Subscribers get this value before the object or its alpha changes, so a callback run
            // on each value, as in CommonPanelScript, runs twice.
            observer.OnNext(Unit.Default);
            // Two live tweens would both write the same alpha, so the old one goes first.
            _tweener?.Kill();
            if (active)
            {
                SceneObject.SetActive(true);
                FadeTo(endValue, fadeTime, fadeEase);
                return ActivationStreams.After(fadeTime).Subscribe(observer);
            }

            FadeTo(startValue, fadeOutTime, fadeOutEase);
            // The object stays active through the fade-out, or the fade would not be seen.
            return ActivationStreams.After(fadeOutTime, () => SceneObject.SetActive(false)).Subscribe(observer);
        });
        // Destroying the object ends the stream, which also drops a switch-off that is still
        // waiting.
        return stream.TakeUntil(this.OnDestroyAsObservable());
    }

    protected override void Initialize()
    {
        switch (fadeType)
        {
            case FadeType.Image:
                img = GetComponent<Image>();
                break;
            case FadeType.CanvasGroup:
                cg = GetComponent<CanvasGroup>();
                break;
            case FadeType.Sprite:
                sr = GetComponent<SpriteRenderer>();
                break;
        }

        Alpha = SceneObject.ActiveSelf ? endValue : startValue;
        // Without separate closing values the authored fade-out settings are overwritten: a
        // fadeTime of 0.25 also becomes the fadeOutTime.
        if (!separateAnimOnClose)
        {
            fadeOutTime = fadeTime;
            fadeOutEase = fadeEase;
        }
    }

    private float Alpha
    {
        // A missing component reads as 0 and the setter ignores it, so the object still switches
        // on and off, only without a fade.
        get => fadeType switch
        {
            FadeType.Image => img?.Color.A ?? 0f,
            FadeType.CanvasGroup => cg?.Alpha ?? 0f,
            _ => sr?.Color.A ?? 0f,
        };
        set
        {
            switch (fadeType)
            {
                case FadeType.Image when img is not null:
                    img.Color = img.Color with { A = value };
                    break;
                case FadeType.CanvasGroup when cg is not null:
                    cg.Alpha = value;
                    break;
                case FadeType.Sprite when sr is not null:
                    sr.Color = sr.Color with { A = value };
                    break;
            }
        }
    }

    private void FadeTo(float alpha, float seconds, Ease ease)
    {
        // A fade under a hidden parent would not be seen; the value is set so that it is right when the parent shows.
        var parent = Transform.Parent;
        if (parent is null || parent.SceneObject.ActiveInHierarchy)
        {
            _tweener = Tween.To(() => Alpha, v => Alpha = v, alpha, seconds).SetEase(ease).SetTarget(this);
        }
        else
        {
            Alpha = alpha;
        }
    }
}
