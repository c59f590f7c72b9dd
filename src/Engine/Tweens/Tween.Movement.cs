/*
 * Moves a tween through time, either by a frame's delta (Update) or to a time set by its parent
 * sequence (SequenceMove). Both turn the request into a target loop index and a position within
 * that loop, and MoveTo then walks there, evaluating values and firing callbacks; a sequence jump
 * goes through JumpTo and skips the walk. Values are captured before the first evaluation.
 * Callbacks may control the tween they belong to, so controlVersion is compared after each one and
 * the rest of the step is abandoned if it changed.
 */
namespace Tessamoor.Engine.Tweens;

public abstract partial class Tween
{
    /// <summary>One frame of a top-level tween.</summary>
    internal void Update(float deltaTime)
    {
        if (!active || !playing || Parent != null)
            return;
        // Written as a negated comparison so that NaN also becomes zero, as negative deltas do.
        if (!(deltaTime > 0f))
            deltaTime = 0f;
        if (!backwards && delayElapsed < delay)
        {
            delayElapsed += deltaTime;
            if (delayElapsed < delay)
                return;
            // Only the time beyond the delay moves the tween: with a delay of 1, 0.9 already
            // elapsed and a delta of 0.3, it advances by 0.2.
            deltaTime = delayElapsed - delay;
            delayElapsed = delay;
        }

        if (!StartIfNeeded())
            return;
        var forward = !backwards;
        TargetAfter(deltaTime, forward, out var loop, out var loopPosition);
        MoveTo(loop, loopPosition, forward);
    }

    /// <summary>A sequence moves its nested tween to a time of the nested tween's own timeline.</summary>
    internal void SequenceMove(float time, bool jump)
    {
        if (!active)
            return;
        var forward = time >= Elapsed();
        if (jump)
        {
            // A jump captures values but leaves startFired alone, so OnStart and OnPlay still fire
            // on the first ordinary move.
            EnsureValues();
            ToLoopPosition(time, out var jumpLoop, out var jumpPosition);
            JumpTo(jumpLoop, jumpPosition, forward);
            complete = forward && IsAtEnd;
            return;
        }

        // The startFired test lets a tween that has not started yet begin at time 0, where its
        // elapsed time already matches.
        if (startFired && time == Elapsed())
            return;
        if (!StartIfNeeded())
            return;
        ToLoopPosition(time, out var loop, out var loopPosition);
        MoveTo(loop, loopPosition, forward);
    }

    /// <summary>
    /// Ends the tween without firing OnKill, though the OnKilled hook still runs.
    /// </summary>
    internal void Discard()
    {
        active = false;
        playing = false;
        controlVersion++;
        OnKilled();
    }

    private protected void EnsureValues()
    {
        if (valuesReady)
            return;
        valuesReady = true;
        OnStartup();
    }

    /// <returns>False when a callback changed the tween's course.</returns>
    private bool StartIfNeeded()
    {
        EnsureValues();
        if (startFired)
            return true;
        // Set before the callback, so a nested start cannot fire OnStart twice.
        startFired = true;
        var version = controlVersion;
        Fire(StartCallback, "OnStart");
        if (ControlChangedSince(version))
            return false;
        Fire(PlayCallback, "OnPlay");
        return !ControlChangedSince(version);
    }

    /// <summary>
    /// With duration 2 and position 1.5 in loop 0, a forward delta of 3 gives 4.5, which is loop 2
    /// at 0.5. If there are only two loops, that is clamped to loop 1 at 2.
    /// </summary>
    private void TargetAfter(float delta, bool forward, out int loop, out float loopPosition)
    {
        if (duration <= 0f)
        {
            loop = forward ? LastLoop : 0;
            loopPosition = 0f;
            return;
        }

        loop = loopIndex;
        if (forward)
        {
            loopPosition = position + delta;
            if (loopPosition >= duration)
            {
                var passed = (int)MathF.Min(MathF.Floor(loopPosition / duration), int.MaxValue / 4);
                loop += passed;
                loopPosition = MathF.Max(0f, loopPosition - (passed * duration));
            }

            if (!IsInfinite && (loop > LastLoop || (loop == LastLoop && loopPosition >= duration)))
            {
                loop = LastLoop;
                loopPosition = duration;
            }

            return;
        }

        loopPosition = position - delta;
        if (loopPosition < 0f)
        {
            // Rounds up to land inside an earlier loop: position 0.5 minus 3 is -2.5, so with
            // duration 2 it goes back two loops to 1.5.
            var passed = (int)MathF.Min(MathF.Ceiling(-loopPosition / duration), int.MaxValue / 4);
            loop -= passed;
            loopPosition = MathF.Min(duration, loopPosition + (passed * duration));
        }

        if (loop < 0 || (loop == 0 && loopPosition <= 0f))
        {
            loop = 0;
            loopPosition = 0f;
        }
    }

    private void ToLoopPosition(float time, out int loop, out float loopPosition)
    {
        var full = Duration();
        time = MathF.Max(0f, MathF.Min(time, full));
        if (duration <= 0f)
        {
            loop = time > 0f || lastMoveForward ? LastLoop : 0;
            loopPosition = 0f;
            return;
        }

        // The exact end stays in the last loop: three loops of 2 seconds at time 6 give loop 2 at
        // position 2, not loop 3 at 0.
        if (!IsInfinite && time >= full)
        {
            loop = LastLoop;
            loopPosition = duration;
            return;
        }

        loop = (int)MathF.Floor(time / duration);
        loopPosition = MathF.Max(0f, MathF.Min(duration, time - (loop * duration)));
    }

    // Walks loop by loop so that every boundary passed fires OnStepComplete, however big the step.
    private void MoveTo(int targetLoop, float targetPosition, bool forward)
    {
        var version = controlVersion;
        lastMoveForward = forward;
        complete = false;
        if (forward)
        {
            while (loopIndex < targetLoop)
            {
                // Each loop's edge value is applied before moving on, and loopIndex still names
                // the finished loop while OnStepComplete runs.
                if (!PassBoundary(duration, version))
                    return;
                loopIndex++;
                position = 0f;
            }
        }
        else
        {
            while (loopIndex > targetLoop)
            {
                if (!PassBoundary(0f, version))
                    return;
                loopIndex--;
                position = duration;
            }
        }

        position = targetPosition;
        Evaluate(loopIndex, position);
        if (ControlChangedSince(version))
            return;
        Fire(UpdateCallback, "OnUpdate");
        if (ControlChangedSince(version))
            return;
        if (forward && IsAtEnd)
        {
            Fire(StepCompleteCallback, "OnStepComplete");
            if (!ControlChangedSince(version))
                Finish();
        }
        else if (!forward && loopIndex == 0 && position <= 0f)
        {
            // A nested tween keeps its playing flag because its sequence drives it.
            if (Parent == null)
                playing = false;
            Fire(RewindCallback, "OnRewind");
        }
    }

    private bool PassBoundary(float loopEdge, int version)
    {
        position = loopEdge;
        Evaluate(loopIndex, loopEdge);
        if (ControlChangedSince(version))
            return false;
        Fire(StepCompleteCallback, "OnStepComplete");
        return !ControlChangedSince(version);
    }

    private void Finish()
    {
        complete = true;
        if (Parent != null)
        {
            Fire(CompleteCallback, "OnComplete");
            return;
        }

        playing = false;
        var version = controlVersion;
        Fire(CompleteCallback, "OnComplete");
        // A callback that restarted or killed the tween changed the version, so the automatic kill
        // is skipped.
        if (AutoKill && !ControlChangedSince(version))
            KillNow();
    }

    private void JumpTo(int loop, float loopPosition, bool forward)
    {
        EnsureValues();
        loopIndex = loop;
        position = loopPosition;
        lastMoveForward = forward;
        complete = false;
        // Mutes Fire during the evaluation; the finally block restores it even if a setter throws,
        // or later callbacks would stay muted.
        silent = true;
        try
        {
            Evaluate(loop, loopPosition);
        }
        finally
        {
            silent = false;
        }
    }

    private void KillNow()
    {
        // Cleared before OnKill fires, so the callback already sees an inactive tween.
        active = false;
        playing = false;
        controlVersion++;
        Fire(KillCallback, "OnKill");
        OnKilled();
    }
}
