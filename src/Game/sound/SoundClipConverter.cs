using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Sound;

/// <summary>Makes the sound model's clip of a loaded WAV, so catalogue fields typed as clips can be filled from content.</summary>
public sealed class SoundClipConverter : IAssetConverter
{
    public bool CanConvert(EngineObject raw) => raw is SoundAsset;

    public EngineObject Convert(EngineObject raw)
    {
        var sound = (SoundAsset)raw;
        using var stream = new MemoryStream(sound.Bytes.ToArray(), writable: false);
        return WavReader.ReadClip(stream, sound.Name);
    }
}
