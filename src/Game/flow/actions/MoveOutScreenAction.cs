using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Flow;

/// <summary>Slides an object one screen out of view, or with <see cref="setFrom"/> from there back into view.</summary>
public sealed class MoveOutScreenAction : NodeCompleteAction
{
    public Transform? target;
    public MyHelper.Direction dir;
    public float duration;
    public bool setFrom;
    public Ease ease = Ease.OutQuad;

    protected override void OnComplete()
    {
        var transform = TransformTarget.Require(target, this);
        MyHelper.MoveOutOfScene(transform, dir, duration, ease, setFrom)
            .AsObservable()
            .Subscribe(static _ => { }, _ => FinishActing = true, () => FinishActing = true)
            .AddTo(this);
    }
}
