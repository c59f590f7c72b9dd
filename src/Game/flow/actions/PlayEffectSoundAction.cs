using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Flow;

/// <summary>Plays an effect sound by its identifier and goes on at once.</summary>
public sealed class PlayEffectSoundAction : NodeCompleteAction
{
    public long id;
    public bool loop;

    protected override void OnComplete()
    {
        if (FlowServices.EffectSounds is { } sounds)
        {
            sounds.PlayEffectSound(id, loop);
        }
        else
        {
            Log.Warning($"No effect sound player: sound {id} was not played.", this);
        }

        FinishActing = true;
    }
}
