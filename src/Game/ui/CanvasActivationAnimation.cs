using System.Reactive;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Settings;

namespace Tessamoor.Game.UI;

/// <summary>
/// Fades its canvas group out to hide and back in to show with one reusable tween. Unlike the other kinds it acts at
/// the call, not at subscription; only the switch-off at the end of hiding waits for a subscriber.
/// </summary>
public sealed class CanvasActivationAnimation : ActivationAnimationControllerBase
{
    public float duration;

    [NonSerialized]
    public CanvasGroup? canvasGroup;

    [NonSerialized]
    public Tweener<float>? twnr;

    public override IObservable<Unit> SetActive(bool active)
    {
        if (PlayerSettings.ReducedMotion)
        {
            // No fade: the panel is there, or gone, at once.
            twnr?.Rewind();
            if (canvasGroup is not null)
            {
                canvasGroup.Alpha = active ? 1f : 0f;
            }

            SceneObject.SetActive(true);
            return active ? ActivationStreams.After(0f) : ActivationStreams.After(0f, () => SceneObject.SetActive(false));
        }

        if (active)
        {
            SceneObject.SetActive(true);
            twnr?.PlayBackwards();
            return ActivationStreams.After(duration);
        }

        twnr?.Restart();
        return ActivationStreams.After(duration, () => SceneObject.SetActive(false));
    }

    protected override void Initialize()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup is null)
        {
            return;
        }

        var group = canvasGroup;
        twnr = Tween.To(() => group.Alpha, v => group.Alpha = v, 0f, duration)
            .From(1f, setImmediately: false)
            .SetEase(Ease.OutCubic)
            .SetAutoKill(false)
            .SetTarget(group);
        twnr.Rewind();
    }

    protected override void OnDestroy() => twnr?.Kill();
}
