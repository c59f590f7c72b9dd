using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Flow;

/// <summary>Slides an object one screen out of view, or with <see cref="setFrom"/> from there back into view.</summary>
public sealed class MoveOutScreenAction : NodeCompleteAction
{
    public Transform? target;
    public ScreenDirection dir;
    public float duration;
    public bool setFrom;
    public Ease ease = Ease.OutQuad;

    protected override void OnComplete()
    {
        var transform = TransformTarget.Require(target, this);
        var mover = FlowServices.OutOfSceneMover
            ?? throw new InvalidOperationException($"{nameof(MoveOutScreenAction)} on {Name}: no out-of-scene mover is installed.");
        mover.MoveOutOfScene(transform, dir, duration, ease, setFrom)
            .AsObservable()
            .Subscribe(static _ => { }, _ => FinishActing = true, () => FinishActing = true)
            .AddTo(this);
    }
}
