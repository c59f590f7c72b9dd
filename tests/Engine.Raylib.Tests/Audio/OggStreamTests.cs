/*
 * Reads the same bytes twice, once with the engine's header reader and once with raylib, and
 * requires both to agree on length, sample rate and channels. Each path in Files is a separate
 * theory case, resolved against the content folder.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Text;
using RL = Raylib_cs.Raylib;

namespace Tessamoor.Engine.Raylib.Tests.Audio;

/// <summary>The shipped Ogg Vorbis sounds as raylib streams them: the backend hands it the files as they are.</summary>
public sealed class OggStreamTests
{
    public static TheoryData<string> Files => new()
    {
        "Assets/Sound/Clips/music_menu.ogg",
        "Assets/Sound/Clips/sfx_click.ogg",
        "Assets/Sound/Voices/lv01/lv1.dlg.s1.1.ogg",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Raylib_streams_a_shipped_Ogg_file_with_the_length_the_sound_model_reads_from_its_headers(string key)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ContentRoot.Find(AppContext.BaseDirectory)!, key));
        var clip = OggVorbisReader.ReadClip(bytes, key);

        var music = RL.LoadMusicStreamFromMemory(".ogg", bytes);
        // The stream is native memory, so it is released even when an assertion throws.
        try
        {
            Assert.True(RL.IsMusicValid(music), $"raylib could not open {key}");
            // Frames count once for all channels: one second of stereo at 44100 Hz is 44100, not
            // 88200.
            Assert.Equal(clip.SampleFrames, music.FrameCount);
            Assert.Equal((uint)clip.Frequency, music.Stream.SampleRate);
            Assert.Equal((uint)clip.Channels, music.Stream.Channels);
        }
        finally
        {
            RL.UnloadMusicStream(music);
        }
    }
}
