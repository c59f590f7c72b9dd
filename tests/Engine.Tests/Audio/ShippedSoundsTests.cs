/*
 * Holds every .ogg file in the content folder's clip directory to the same format rules, reading
 * each through OggVorbisReader and looking it up in the README beside it.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Audio;

public sealed class ShippedSoundsTests
{
    private static readonly string Folder = Path.Combine(
        ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found"), "Assets", "Sound", "Clips");

    [Fact]
    public void Every_shipped_sound_is_mono_Ogg_Vorbis_at_44_k_and_listed_in_the_readme()
    {
        var files = Directory.GetFiles(Folder, "*.ogg");
        Assert.Empty(Directory.GetFiles(Folder, "*.wav"));
        var readme = File.ReadAllText(Path.Combine(Folder, "README.md"));
        // Without this an empty folder would pass, since the loop would check nothing.
        Assert.NotEmpty(files);

        foreach (var path in files)
        {
            var clip = OggVorbisReader.ReadClip(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
            Assert.Equal(1, clip.Channels);
            Assert.Equal(44_100, clip.Frequency);
            Assert.True(clip.Length > 0.05, $"{clip.Name} is too short to hear");
            // The backticks make the whole file name count: an entry for `big_hit.ogg` does not
            // cover hit.ogg.
            Assert.Contains($"`{Path.GetFileName(path)}`", readme, StringComparison.Ordinal);
            if (clip.Name.StartsWith("music_", StringComparison.Ordinal))
            {
                // Both bounds are inclusive, and only names starting with "music_" are held to
                // them.
                Assert.InRange(clip.Length, 20, 30);
            }
        }
    }
}
