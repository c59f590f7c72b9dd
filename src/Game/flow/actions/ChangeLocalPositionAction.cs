/*
 * Writes the local position at once or tweens it, and ends the run by setting FinishActing, which
 * the base class polls each frame.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Flow;

/// <summary>Sets or tweens a transform's local position.</summary>
public sealed class ChangeLocalPositionAction : NodeCompleteAction
{
    public Transform? target;
    public Vector3 targetPosition;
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
            // Without animation the value is absolute: setFrom and setRelative are not consulted.
            transform.LocalPosition = targetPosition;
            FinishActing = true;
            return;
        }

        // Finishing hangs on the kill callback, so a tween killed early also releases the node.
        TransformTarget.Shape(transform.DOLocalMove(targetPosition, duration).SetEase(ease), setFrom, setRelative)
            .OnKill(() => FinishActing = true);
    }
}
