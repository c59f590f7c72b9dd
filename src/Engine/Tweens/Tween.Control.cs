namespace Tessamoor.Engine.Tweens;

public abstract partial class Tween
{
    public void Pause()
    {
        if (Controllable)
            playing = false;
    }

    /// <summary>Resumes in the current direction; a completed tween stays complete (use Restart).</summary>
    public void Play()
    {
        if (!Controllable || playing || (complete && !backwards))
            return;
        playing = true;
        if (startFired)
            Fire(PlayCallback, "OnPlay");
    }

    public void PlayForward()
    {
        if (!Controllable)
            return;
        backwards = false;
        Play();
    }

    /// <summary>Plays towards the start; arriving there fires OnRewind and pauses (no OnComplete, no kill).</summary>
    public void PlayBackwards()
    {
        if (!Controllable)
            return;
        backwards = true;
        complete = false;
        if (playing)
            return;
        playing = true;
        if (startFired)
            Fire(PlayCallback, "OnPlay");
    }

    /// <summary>Back to the start value, paused, the delay to be waited again; fires OnRewind.</summary>
    public void Rewind()
    {
        if (!Controllable)
            return;
        controlVersion++;
        playing = false;
        backwards = false;
        delayElapsed = 0f;
        JumpTo(0, 0f, false);
        Fire(RewindCallback, "OnRewind");
    }

    /// <summary>From the start value, playing forward; OnStart does not fire again, OnPlay does.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable)
            return;
        controlVersion++;
        backwards = false;
        delayElapsed = includeDelay ? 0f : delay;
        JumpTo(0, 0f, false);
        playing = true;
        if (startFired)
            Fire(PlayCallback, "OnPlay");
    }

    /// <summary>
    /// Jumps to the end as one huge step would (loop and sequence callbacks fire on the way),
    /// then OnComplete; an endless tween ends its current loop.
    /// </summary>
    public void Complete()
    {
        if (!Controllable || complete)
            return;
        CompleteNow();
    }

    /// <summary>
    /// Jumps to <paramref name="time"/> (seconds after the delay) without firing the callbacks in between;
    /// arriving at the end completes the tween.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!Controllable)
            return;
        controlVersion++;
        delayElapsed = delay;
        EnsureValues();
        ToLoopPosition(time, out var loop, out var loopPosition);
        JumpTo(loop, loopPosition, true);
        playing = andPlay;
        if (IsAtEnd)
            Finish();
    }

    /// <summary>
    /// Without completing, the value stays where it is and only OnKill fires; with completing,
    /// the end value is set and OnComplete fires, then OnKill.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable)
            return;
        if (complete && !this.complete)
        {
            CompleteNow();
            if (!active)
                return;
        }

        KillNow();
    }

    private void CompleteNow()
    {
        delayElapsed = delay;
        if (!StartIfNeeded())
            return;
        if (!IsInfinite)
        {
            MoveTo(LastLoop, duration, true);
            return;
        }

        var version = ++controlVersion;
        position = duration;
        lastMoveForward = true;
        Evaluate(loopIndex, duration);
        if (ControlChangedSince(version))
            return;
        Fire(UpdateCallback, "OnUpdate");
        if (!ControlChangedSince(version))
            Finish();
    }
}
