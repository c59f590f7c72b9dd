/*
 * Writes the local scale at once or hands it to a tween, whose kill callback then sets
 * FinishActing to end the run.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Flow;

/// <summary>Sets or tweens a transform's local scale.</summary>
public sealed class ChangeScaleAction : NodeCompleteAction
{
    public Transform? target;
    public Vector3 targetScale;
    public bool useAnimation;
    public float duration;
    public bool setFrom;
    public bool setRelative;
    public Ease ease = Ease.OutQuad;

    protected override void OnComplete()
    {
        var transform = TransformTarget.Require(target, this);
        if (!useAnimation)
        {
            // The scale is replaced, not multiplied; setRelative counts only in the animated path.
            transform.LocalScale = targetScale;
            FinishActing = true;
            return;
        }

        // Shape decides whether targetScale is the start or the end of the movement.
        TransformTarget.Shape(transform.DOScale(targetScale, duration).SetEase(ease), setFrom, setRelative)
            .OnKill(() => FinishActing = true);
    }
}
