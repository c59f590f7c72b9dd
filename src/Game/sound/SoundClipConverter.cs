using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Sound;

/// <summary>Makes the sound model's clip of a loaded Ogg Vorbis or WAV file; installed in the loader, it lets loads ask for clips by key.</summary>
public sealed class SoundClipConverter : IAssetConverter
{
    public bool CanConvert(EngineObject raw) => raw is SoundAsset;

    public EngineObject Convert(EngineObject raw) => ToClip((SoundAsset)raw);

    public static AudioClip ToClip(SoundAsset sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var bytes = sound.Bytes.ToArray();
        if (OggVorbisReader.IsOgg(bytes))
        {
            return OggVorbisReader.ReadClip(bytes, sound.Name);
        }

        using var stream = new MemoryStream(bytes, writable: false);
        return WavReader.ReadClip(stream, sound.Name);
    }
}
