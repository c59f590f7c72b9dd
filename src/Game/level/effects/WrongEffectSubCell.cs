/*
 * Draws a circle at a position and then fades in the two strokes of a cross. Show resets the parts
 * and starts the circle tween, whose completion calls DrawCross; without a circle the cross starts
 * at once. The returned timer runs independently of these tweens.
 */
using System.Numerics;
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Level;

/// <summary>A circle with a cross at a wrong tap.</summary>
public sealed class WrongEffectSubCell : Behaviour
{
    public const float CircleSeconds = 1f;
    public const float StrokeSeconds = 0.3f;
    public const float SecondStrokeDelay = 0.3f;
    /// <summary>
    /// Leaves a pause after the drawing: circle 1 s, first stroke 0.3 s and second stroke 0.3 s end
    /// at 1.6 s.
    /// </summary>
    public const float SignalSeconds = 2f;

    public SpriteRenderer? Circle;
    public SpriteRenderer? X1;
    public SpriteRenderer? X2;

    /// <summary>Signals once 2 s after subscription.</summary>
    public IObservable<Unit> Show(Vector3 pos, float radius)
    {
        Transform.Position = pos;
        Transform.LocalScale = radius * Vector3.One;
        // Kills what is left of an earlier Show before the strokes are made transparent, or its
        // fades would bring them back too early.
        TweenRunner.Default.Kill(this);
        X1?.Color = X1.Color with { A = 0f };
        X2?.Color = X2.Color with { A = 0f };
        if (Circle is not null)
        {
            var material = Circle.Material;
            const string progress = FindItemEffectSubCell.ProgressProperty;
            material.SetFloat(progress, 0f);
            Tween.To(() => material.GetFloat(progress), v => material.SetFloat(progress, v), 1f, CircleSeconds)
                .SetEase(Ease.Linear)
                .SetTarget(this)
                .OnComplete(DrawCross);
        }
        else
        {
            DrawCross();
        }

        return FrameStreams.Timer(SignalSeconds).Select(_ => Unit.Default);
    }

    protected override void OnDestroy() => TweenRunner.Default.Kill(this);

    private void DrawCross()
    {
        if (X2 is not null)
        {
            LevelUiMotion.Fade(X2, 1f, StrokeSeconds).SetTarget(this);
        }

        // X1 is the second stroke: its delay equals the length of X2's fade, so it starts as X2 is
        // complete.
        if (X1 is not null)
        {
            LevelUiMotion.Fade(X1, 1f, StrokeSeconds).SetDelay(SecondStrokeDelay).SetTarget(this);
        }
    }
}
