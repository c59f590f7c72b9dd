using Tessamoor.Engine.Core;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Game.Level;

/// <summary>Starts one focus glide when its clip begins and nothing more until the clip starts again.</summary>
public sealed class DoFocusBehaviour : PlayableBehaviour
{
    public bool started;

    public override void OnBehaviourPlay(in PlayableFrame frame) => started = false;

    public override void ProcessFrame(in PlayableFrame frame)
    {
        if (started)
        {
            return;
        }

        started = true;
        LevelManager.DoFocus(frame.Binding as Transform, null);
    }
}
