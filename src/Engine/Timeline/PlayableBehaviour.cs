namespace Tessamoor.Engine.Timeline;

/// <summary>
/// The running side of a clip. While the player passes through the clip it gets, in order: OnBehaviourPlay once when the
/// clip starts, ProcessFrame in every evaluation inside it (also in the one that started it), and OnBehaviourPause once
/// when it ends or the player stops. A clip crossed within one frame gets all three, at its end.
/// </summary>
public abstract class PlayableBehaviour
{
    public virtual void OnBehaviourPlay(in PlayableFrame frame)
    {
    }

    public virtual void ProcessFrame(in PlayableFrame frame)
    {
    }

    public virtual void OnBehaviourPause(in PlayableFrame frame)
    {
    }

    /// <summary>The player was paused while this clip runs; the clip has not ended.</summary>
    public virtual void OnPlayerPause()
    {
    }

    /// <summary>The player resumed while this clip runs.</summary>
    public virtual void OnPlayerResume()
    {
    }
}
