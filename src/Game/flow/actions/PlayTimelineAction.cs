using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Game.Flow;

/// <summary>Plays a timeline and finishes when the player reports that it stopped.</summary>
public sealed class PlayTimelineAction : NodeCompleteAction
{
    public TimelinePlayer? target;

    protected override void OnComplete()
    {
        if (!EngineObject.IsAlive(target))
        {
            throw new InvalidOperationException($"{nameof(PlayTimelineAction)} on {Name} has no timeline player.");
        }

        target!.StoppedAsObservable().Take(1).Subscribe(_ => FinishActing = true).AddTo(this);
        target.Play();

        // A player that could not start, or one that holds or loops, never reports stopping.
        var length = target.State == TimelinePlayState.Playing ? target.Duration - target.Time : 0;
        FinishAfterTimeout("the timeline never reported stopping", length);
    }
}
