using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>
/// The sound manager as the flow engine reaches it, through a small interface so effect sounds play once it exists.
/// The game installs it at start; it is null until then.
/// </summary>
public static class FlowServices
{
    static FlowServices()
    {
        StaticState.Register(nameof(FlowServices), static () => EffectSounds = null);
    }

    public static IEffectSoundPlayer? EffectSounds { get; set; }
}

public interface IEffectSoundPlayer
{
    void PlayEffectSound(long id, bool loop);
}
