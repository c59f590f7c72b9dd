using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Animation;

namespace Tessamoor.Game.UI;

/// <summary>Shows by playing the clip player's default clip forwards and hides by playing it backwards.</summary>
public sealed class BuildInAnimActivationAnimation : ActivationAnimationControllerBase
{
    public Animation? anim;

    public override IObservable<Unit> SetActive(bool active)
    {
        // Read now: the clip may change before anyone subscribes.
        var length = anim?.clip?.length ?? 0f;
        return Observable.Defer(() =>
        {
            if (active)
            {
                SceneObject.SetActive(true);
                Play(normalizedTime: 0f, speed: 1f);
                return ActivationStreams.After(length);
            }

            Play(normalizedTime: 1f, speed: -1f);
            return ActivationStreams.After(length, () => SceneObject.SetActive(false));
        });
    }

    protected override void Initialize()
    {
    }

    private void Play(float normalizedTime, float speed)
    {
        if (anim?.clip is not { } clip || anim[clip.Name] is not { } state)
        {
            return;
        }

        state.normalizedTime = normalizedTime;
        state.speed = speed;
        anim.Play();
    }
}
