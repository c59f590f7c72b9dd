/*
 * Plays tweens and reports once the longest has had time to end. Initialize collects the tweens
 * and works out the waiting times, so it has to run before SetActive is subscribed to; the end is
 * timed, not observed on the tweens themselves.
 */
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.UI;

/// <summary>Shows and hides with the tween components of <see cref="targetController"/> identified "open" and "close".</summary>
public sealed class ActivationAnimationWithTween : ActivationAnimationControllerBase
{
    public const string OpenId = "open";
    public const string CloseId = "close";

    public SceneObject? targetController;

    [NonSerialized]
    public float closeMaxTime;

    [NonSerialized]
    public float openMaxTime;

    [NonSerialized]
    public TweenAnimation? anim;

    /// <summary>
    /// Nothing happens until someone subscribes, and each subscription plays the animation again.
    /// </summary>
    public override IObservable<Unit> SetActive(bool active) => Observable.Defer(() =>
    {
        if (active)
        {
            SceneObject.SetActive(true);
            anim?.DOPlayById(OpenId);
            return ActivationStreams.After(openMaxTime);
        }

        anim?.DOPlayById(CloseId);
        return ActivationStreams.After(closeMaxTime, () => SceneObject.SetActive(false));
    });

    protected override void Initialize()
    {
        // Without a target both times are 0 and no tween plays; the object is still switched on or
        // off.
        var tweens = targetController is null ? [] : targetController.GetComponents<TweenAnimation>();
        anim = tweens.Count > 0 ? tweens[0] : null;
        closeMaxTime = LongestWithId(tweens, CloseId);
        openMaxTime = LongestWithId(tweens, OpenId);
    }

    // The tweens run side by side, so the longest one decides.
    private static float LongestWithId(List<TweenAnimation> tweens, string id)
    {
        var longest = 0f;
        foreach (var tween in tweens)
        {
            if (tween.Id == id)
            {
                // Delays of 0.1 and 0 with durations of 0.3 and 0.35 give 0.4 and 0.35, so 0.4 is
                // kept.
                longest = MathF.Max(longest, tween.Delay + tween.Duration);
            }
        }

        return longest;
    }
}
