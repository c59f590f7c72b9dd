/*
 * Checks the sound catalogue and clips that ship in the content folder, not fixtures. Each test
 * gets a fresh temporary save folder, a stats run and an asset loader pointed at the real content.
 * Loads are asynchronous, so a test starts one and steps the run's loop until the handle is done,
 * then asserts on its status and result. The README table beside the clips serves as the
 * independent list against which files and catalogue entries are compared.
 */
using System.Text.RegularExpressions;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Tests.Audio;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Core;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Tests.Stats;

namespace Tessamoor.Game.Tests.Sound;

public sealed partial class ShippedSoundCatalogueTests : IDisposable
{
    private const string CatalogueKey = "Assets/Sound/SoundManager.asset.json";
    /// <summary>
    /// A missing content folder throws from this static initializer, so the tests of the class fail
    /// at once instead of passing over nothing.
    /// </summary>
    private static readonly string ContentFolder = ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the test output.");

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below ContentFolder; above it,
    /// Path.Combine would get null and throw.
    /// </summary>
    private static readonly string ClipsFolder = Path.Combine(ContentFolder, "Assets", "Sound", "Clips");

    private readonly TempSaveFolder _folder = new();
    private readonly StatsRun _stats;
    private readonly AssetLoader _loader;

    public ShippedSoundCatalogueTests()
    {
        _stats = new StatsRun(_folder.Path);
        _loader = GameAssets.Initialize(new ContentSettings { ContentRoot = ContentFolder, Converters = [new SoundClipConverter()] });
    }

    /// <summary>
    /// The run goes before the folder it was given, so the folder outlasts its user.
    /// </summary>
    public void Dispose()
    {
        _stats.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Matches a table row such as "| `a.ogg` | 10000 |" and captures the file and the id.
    /// Multiline lets ^ match at each line start; header and separator rows have no backticked .ogg
    /// name and drop out.
    /// </summary>
    [GeneratedRegex(@"^\| `(?<file>[^`]+\.ogg)` \| (?<id>\d+) \|", RegexOptions.Multiline)]
    private static partial Regex ReadmeRow();

    private SoundManager LoadCatalogue()
    {
        var handle = _loader.LoadAssetAsync<SoundManager>(CatalogueKey);
        _stats.Loop.StepUntil(() => handle.IsDone, "the sound catalogue");
        // The loader's exception text becomes the failure message, so a broken asset explains
        // itself.
        Assert.True(handle.Status == OperationStatus.Succeeded, handle.OperationException?.ToString());
        return handle.Result!;
    }

    [Fact]
    public void Every_synthesized_sound_is_in_the_catalogue_under_the_id_its_readme_row_gives()
    {
        var catalogue = LoadCatalogue();
        var rows = ReadmeRow().Matches(File.ReadAllText(Path.Combine(ClipsFolder, "README.md")));

        // The loop below walks README rows only, so these two counts are what catch an extra file
        // or an extra catalogue entry.
        Assert.Equal(Directory.GetFiles(ClipsFolder, "*.ogg").Length, rows.Count);
        Assert.Equal(rows.Count, catalogue.soundList.Count);
        foreach (Match row in rows)
        {
            var file = row.Groups["file"].Value;
            var entry = Assert.Single(catalogue.soundList, s => s.id == long.Parse(row.Groups["id"].Value, System.Globalization.CultureInfo.InvariantCulture));
            // The lower-case member must be null while the upper-case one yields the clip named
            // after the file.
            Assert.Null(entry.clip);
            Assert.Equal(Path.GetFileNameWithoutExtension(file), entry.Clip?.Name);
            Assert.True(entry.Clip!.CanSound);
        }
    }

    [Fact]
    public void The_catalogue_ids_count_up_from_the_start_of_their_marker_one_new_entry_after_another()
    {
        var marker = typeof(SoundData).GetField(nameof(SoundData.id))!.GetCustomAttributes(typeof(IncrementalIdentifierAttribute), false)
            .Cast<IncrementalIdentifierAttribute>().Single();
        var ids = LoadCatalogue().soundList.Select(s => s.id).ToList();

        Assert.Equal(IncrementalIdentifierType.AudioClip, marker.Type);
        Assert.Equal(10000, marker.Start);
        for (var i = 0; i < ids.Count; i++)
        {
            // Each id is checked against the ids before it alone: the first against an empty list,
            // which gives 10000, the next against [10000], and so on.
            Assert.Equal(marker.Next(ids.Take(i)), ids[i]);
        }
    }

    /// <summary>
    /// The highest id counts, not the last one or the first gap: 10000, 10007, 10003 gives 10008.
    /// An empty list gives the start itself.
    /// </summary>
    [Theory]
    [InlineData(new long[0], 10000)]
    [InlineData(new long[] { 10000, 10001 }, 10002)]
    [InlineData(new long[] { 10000, 10007, 10003 }, 10008)]
    public void A_new_entry_takes_the_number_after_the_highest(long[] existing, long next) =>
        Assert.Equal(next, new IncrementalIdentifierAttribute(IncrementalIdentifierType.AudioClip, 10000).Next(existing));

    [Fact]
    public void The_shipped_catalogue_starts_the_menu_music_and_clicks_with_the_click_sound()
    {
        _stats.Start(new DateTime(2025, 3, 4, 10, 0, 0));
        var backend = new RecordingAudioBackend();
        // The recording backend has to be in place before Initialize, or the menu music's calls
        // would be missing from the list.
        AudioSystem.Of(_stats.Loop).Backend = backend;
        var catalogue = LoadCatalogue();

        catalogue.Initialize();
        catalogue.PlayClickSound();

        Assert.Equal(["Create 1 music_menu", "Play 1 0 loop", "Create 2 sfx_click", "Play 2 0 once"], backend.Calls);
        Assert.Equal("sfx_level_jingle", catalogue.GetClipFromId(10011)?.Name);
    }

    [Fact]
    public void With_the_clip_converter_a_sound_key_loads_as_a_clip_of_the_files_length_that_streams_the_file_itself()
    {
        var handle = _loader.LoadAssetAsync<AudioClip>("Assets/Sound/Clips/sfx_wrong_buzz.ogg");
        _stats.Loop.StepUntil(() => handle.IsDone, "the clip");

        var path = Path.Combine(ClipsFolder, "sfx_wrong_buzz.ogg");
        var shipped = OggVorbisReader.LoadDecoded(path);
        Assert.True(handle.Status == OperationStatus.Succeeded, handle.OperationException?.ToString());
        Assert.Equal((shipped.SampleFrames, shipped.Channels, shipped.Frequency), (handle.Result!.SampleFrames, handle.Result.Channels, handle.Result.Frequency));
        // Byte equality shows that the clip carries the encoded file itself, while the line above
        // compares its figures with a full decode.
        Assert.Equal(File.ReadAllBytes(path), handle.Result.EncodedOgg!.Value.ToArray());
        Assert.Equal("sfx_wrong_buzz", handle.Result.Name);
    }
}
