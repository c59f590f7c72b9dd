/*
 * Draws a circle over a spot by running the material's progress from 0 to 1, then fades it out
 * through Stop. The tweens are targeted at this component, so each new step first kills the one
 * before it. The returned streams are plain timers, independent of the tweens, and still signal
 * when there is no circle image.
 */
using System.Numerics;
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Level;

/// <summary>The circle that closes around a found spot.</summary>
public sealed class FindItemEffectSubCell : Behaviour
{
    public const string ProgressProperty = "_Progress";
    public const float DrawSeconds = 0.2f;
    public const float HoldSeconds = 0.5f;
    public const float AutoRePooledSignalSeconds = 0.3f;
    public const float FadeSeconds = 0.3f;
    public const float StopSignalSeconds = 0.2f;

    public SpriteRenderer? circleImg;

    /// <summary>Signals once 0.5 s after subscription (0.3 s when <paramref name="AutoRePooled"/>).</summary>
    public IObservable<Unit> Show(Vector3 scale, Vector3 pos, bool AutoRePooled)
    {
        Transform.Position = pos;

        // A tiny spot still gets a circle a finger can see.
        Transform.LocalScale = new Vector3(MathF.Max(scale.X, 1f), MathF.Max(scale.Y, 1f), 1f);
        if (circleImg is not null)
        {
            // A fade left from an earlier use would keep lowering the alpha that is set to 1 next.
            TweenRunner.Default.Kill(this);
            circleImg.Color = circleImg.Color with { A = 1f };
            var material = circleImg.Material;
            material.SetFloat(ProgressProperty, 0f);
            Tween.To(() => material.GetFloat(ProgressProperty), v => material.SetFloat(ProgressProperty, v), 1f, DrawSeconds)
                .SetEase(Ease.Linear)
                .SetTarget(this);
        }

        // The timer is subscribed here, so the circle fades even if the caller ignores the
        // returned stream. Counted from Show, the caller's signal comes at 0.3 s, the fade starts
        // at 0.5 s and ends at 0.8 s.
        if (AutoRePooled)
        {
            FrameStreams.Timer(HoldSeconds).Subscribe(_ => Stop()).AddTo(this);
        }

        return FrameStreams.Timer(AutoRePooled ? AutoRePooledSignalSeconds : HoldSeconds).Select(_ => Unit.Default);
    }

    /// <summary>Fades the circle out; signals once 0.2 s after subscription.</summary>
    public IObservable<Unit> Stop()
    {
        if (circleImg is not null)
        {
            TweenRunner.Default.Kill(this);
            LevelUiMotion.Fade(circleImg, 0f, FadeSeconds).SetTarget(this);
        }

        // Signals 0.1 s before the 0.3 s fade is over.
        return FrameStreams.Timer(StopSignalSeconds).Select(_ => Unit.Default);
    }

    protected override void OnDestroy() => TweenRunner.Default.Kill(this);
}
