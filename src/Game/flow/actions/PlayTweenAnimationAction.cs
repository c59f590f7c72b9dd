/*
 * Sends one command to a tween component and decides how long the node is held. OnComplete
 * computes a wait from the command; a positive wait goes to FinishAfter, which sets FinishActing
 * later, and otherwise the flag is set in the same call. The wait is timed separately and does not
 * follow the tween's own progress.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Routines;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Flow;

/// <summary>Controls a tween component and, when it plays, waits for its delay and duration.</summary>
public sealed class PlayTweenAnimationAction : NodeCompleteAction
{
    public TweenAnimation? target;
    public Type playType;

    public enum Type
    {
        Forward = 0,
        Backward = 1,
        Reset = 2,
        Pause = 3,
        Restart = 4,
        Kill = 5,
    }

    protected override void OnComplete()
    {
        if (!EngineObject.IsAlive(target))
        {
            FinishActing = true;
            return;
        }

        // Stays zero for Reset, Pause, Restart and Kill, so those finish at once even if the tween
        // goes on running.
        var wait = 0f;
        switch (playType)
        {
            case Type.Forward:
                target!.DORewind();
                target.DOPlayForward();
                wait = target.Delay + target.Duration;
                break;
            case Type.Backward:
                target!.DOPlayBackwards();
                wait = target.Delay + target.Duration;
                break;
            case Type.Reset:
                target!.DORewind();
                break;
            case Type.Pause:
                target!.DOPause();
                break;
            case Type.Restart:
                target!.DORestart();
                break;
            case Type.Kill:
                target!.DOKill();
                break;
        }

        if (wait > 0)
        {
            _ = FinishAfter(wait);
        }
        else
        {
            FinishActing = true;
        }
    }

    // Unscaled game time, in whole milliseconds, stands in for the wall clock the game may not read.
    private async Task FinishAfter(float seconds)
    {
        // Cancellation leaves the flag unset; the base class completes the stream itself when the
        // object is destroyed.
        try
        {
            // Rounds up to a whole millisecond: 0.2504 s becomes 0.251 s.
            await Frames.Delay(Math.Ceiling(seconds * 1000) / 1000, ignoreTimeScale: true, DestroyCancellationToken);
            FinishActing = true;
        }
        catch (OperationCanceledException)
        {
        }
    }
}
