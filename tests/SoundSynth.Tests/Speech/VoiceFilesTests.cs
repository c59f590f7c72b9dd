/*
 * Runs the voice tool from dialogue source to Ogg files on a made-up content folder. The
 * constructor writes the text table and two levels; `Run` reads them and writes the voices into
 * the same folder. xUnit creates a new instance for each test case, so folder and warnings are not
 * shared. Tests change the content by calling `Texts` or `Level` again, which overwrite the
 * earlier file, and then call `Run`.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Game.Level;
using Tessamoor.SoundSynth.Speech;

namespace Tessamoor.SoundSynth.Tests.Speech;

/// <summary>The tool over a small content folder: two levels' level.json and a text table.</summary>
public sealed class VoiceFilesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tessamoor-voices-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = [];

    public VoiceFilesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "Mls", "Texts"));
        // Of the five dialogue lines below, three should get a voice: "lv2.dlg.gone" is left out
        // of this table on purpose, and "lv2.dlg.s2.1" names a recording of its own.
        Texts(("lv2.dlg.s1.1", "钟楼怎么不响了？"), ("lv2.dlg.s1.2", "我知道！"), ("lv2.dlg.s2.1", "老墨来了。"), ("lv14.dlg.s1.1", "你好，孩子。"));
        Level("lv02", """["Assets/Avatars/zhixia.svg", "Assets/Avatars/doudou.svg"]""",
            """[{"avatar": 0, "text": "lv2.dlg.s1.1"}, {"avatar": 1, "text": "lv2.dlg.s1.2"}, {"avatar": 1, "text": "lv2.dlg.gone"}]""",
            """[{"avatar": 0, "text": "lv2.dlg.s2.1", "voice": "Assets/Sound/Recorded/laomo-1.wav"}]""");
        Level("lv14", """["Assets/Avatars/teacher.svg"]""", """[{"avatar": 0, "text": "lv14.dlg.s1.1"}]""", "[]");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [EncoderFact]
    public void Every_line_without_a_voice_of_its_own_gets_one_timed_to_its_text_and_nothing_else_is_written()
    {
        var summary = Run();

        var voices = Directory.GetFiles(Path.Combine(_root, DialogueVoices.Root), "*.ogg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(["Assets/Sound/Voices/lv02/lv2.dlg.s1.1.ogg", "Assets/Sound/Voices/lv02/lv2.dlg.s1.2.ogg", "Assets/Sound/Voices/lv14/lv14.dlg.s1.1.ogg"], voices);
        Assert.Equal(3, summary.Lines);
        var clip = OggVorbisReader.LoadDecoded(Path.Combine(_root, DialogueVoices.Key("lv02", "lv2.dlg.s1.1")));
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Babble.SampleRate, clip.Frequency);
        // The text is eight characters long, counting its question mark, so the clip should last 8
        // / 8.0 = 1 second.
        Assert.Equal(Math.Round(8 / 8.0 * Babble.SampleRate), clip.SampleFrames);
        Assert.Contains(_warnings, w => w.Contains("\"lv2.dlg.gone\"", StringComparison.Ordinal) && w.Contains("lv02", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains("\"teacher\"", StringComparison.Ordinal));
    }

    [EncoderFact]
    public void A_second_run_rewrites_nothing_and_the_voice_of_a_line_taken_out_is_removed()
    {
        Run();
        // Empties the level's dialogue but keeps the level, so its one voice no longer belongs to
        // a line. The two voices of lv02 are unchanged and must not count as written.
        Level("lv14", """["Assets/Avatars/teacher.svg"]""", "[]", "[]");

        var second = Run();

        Assert.Equal(0, second.Written);
        Assert.Equal(1, second.Removed);
        Assert.False(Directory.Exists(Path.Combine(_root, DialogueVoices.Root, "lv14")));
    }

    [EncoderTheory]
    [InlineData("""[{"avatar": 5, "text": "lv2.dlg.s1.1"}]""", "avatar 5 is not one of the level's 2 avatars")]
    [InlineData("""[{"text": "lv2.dlg.s1.1"}]""", "has no \"avatar\"")]
    [InlineData("""[{"avatar": 0, "text": "../../../x"}]""", "cannot name a voice file")]
    [InlineData("""[{"avatar": 0, "text": "lv2.dlg.s1.1"},""", "level.json")]
    public void A_level_the_tool_cannot_read_is_refused_with_the_file_and_the_fault(string dialogue, string fault)
    {
        // The path-like id gets a text here, so that its case fails on the name; an id missing
        // from the table only causes a warning.
        Texts(("lv2.dlg.s1.1", "钟楼怎么不响了？"), ("../../../x", "坏的"));
        Level("lv02", """["Assets/Avatars/zhixia.svg", "Assets/Avatars/doudou.svg"]""", dialogue, "[]");

        var error = Assert.Throws<VoiceSourceException>(Run);

        Assert.Contains("lv02", error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
        // A refusal must come before any voice is written.
        Assert.Empty(Directory.GetFiles(_root, "*.ogg", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Reading and writing add to the same warning list, so a test can find a warning from either
    /// step.
    /// </summary>
    private VoiceFiles.Summary Run() => VoiceFiles.Write(_root, DialogueSource.Read(_root, _warnings.Add), _warnings.Add);

    /// <summary>
    /// Replaces the whole table, so ids from an earlier call are gone; a repeated id throws in
    /// `ToDictionary`.
    /// </summary>
    private void Texts(params (string Id, string Text)[] rows) =>
        File.WriteAllText(Path.Combine(_root, DialogueSource.TextTable), System.Text.Json.JsonSerializer.Serialize(rows.ToDictionary(r => r.Id, r => r.Text)));

    private void Level(string id, string avatars, string stage1, string stage2)
    {
        var folder = Path.Combine(_root, DialogueSource.LevelsFolder, id);
        Directory.CreateDirectory(folder);
        // With three dollar signs only triple braces insert a value, and the JSON's own braces
        // stay as text. The fragments go in unescaped, which lets a test pass broken JSON.
        File.WriteAllText(Path.Combine(folder, "level.json"), $$$"""{"format": 1, "id": "{{{id}}}", "avatars": {{{avatars}}}, "stage1": {"dialogue": {{{stage1}}}}, "stage2": {"dialogue": {{{stage2}}}}}""");
    }
}
