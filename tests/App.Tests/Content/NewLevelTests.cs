/*
 * Makes new levels from templates in a copy of the shipped content, by calling NewLevel.Make and
 * by running the levelimporter program. A made level may change only the shared lists and its own
 * files, must pass the content check and must be won by the autoplay bot. Refused and failed
 * attempts are judged by a Snapshot from before and one from after. Each test case works on its
 * own ContentCopy, because the tests add levels to it and damage its files.
 */
using System.Text.Json.Nodes;
using Tessamoor.App.Autoplay;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.LevelImporter;

namespace Tessamoor.App.Tests.Content;

/// <summary>The importer's "new" command on a copy of the shipped content: one step to a level that validates and plays.</summary>
public sealed class NewLevelTests : IDisposable
{
    /// <summary>
    /// The id must be free in the shipped content, as Make refuses a level that already exists. Its
    /// number also shows in the expected collectible ids: lv14 gives C00141 to C00143.
    /// </summary>
    private const string NewId = "lv14";
    private const string TemplateId = "lv02";
    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Holds contents, not times, so a file rewritten with the same bytes counts as unchanged.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.EnumerateFiles(_content.Root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(_content.Root, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    // lv01 carries the tutorial, which stays the only one: the copy is a plain level.
    [Theory]
    [InlineData(TemplateId, NewId, new[] { "C00141", "C00142", "C00143" })]
    [InlineData("lv01", "lv15", new[] { "C00151" })]
    public async Task A_level_made_from_a_template_touches_only_its_own_and_the_shared_lists_validates_and_is_passed_by_the_bot(string templateId, string newId, string[] collectibles)
    {
        var before = Snapshot();

        // Make also imports the new level: the test runs no import itself, yet expects the
        // generated assets below.
        var made = NewLevel.Make(_content.Root, newId, templateId);

        var after = Snapshot();
        // A file counts as changed if its bytes differ or if it is gone afterwards, so a deletion
        // would show up here too. New files are judged separately, below.
        var changed = before.Where(f => !after.TryGetValue(f.Key, out var now) || !now.AsSpan().SequenceEqual(f.Value)).Select(f => f.Key).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(
            ["Assets/Data/CollectionInfoManager.asset.json", LevelList.Key, "Assets/Mls/Texts/en.table.json", "Assets/Mls/Texts/zh-CN.table.json"],
            changed);
        var added = after.Keys.Except(before.Keys).ToList();
        // Folders end in a slash, so lv14 does not also cover a name that merely begins with it.
        // Single files are given by their full key, which works as a prefix of itself.
        var own = new[] { $"Assets/Levels/{newId}/", $"Assets/Prefab/Level/{newId}/", $"Assets/Sound/Voices/{newId}/", $"Assets/Data/Levels/{newId}.asset.json" }
            .Concat(made.CollectibleIds.Select(CollectionAssets.Key)).ToList();
        Assert.All(added, key => Assert.True(own.Any(o => key.StartsWith(o, StringComparison.Ordinal)), $"{key} is not the new level's"));

        // Its own ids: collectibles no other level uses, text ids under its own prefix, every one in every table.
        var level = LevelFileReader.Read(_content.PathOf($"Assets/Levels/{newId}/level.json"), newId);
        var template = LevelFileReader.Read(_content.PathOf($"Assets/Levels/{templateId}/level.json"), templateId);
        // The ids are built from the level's number and a counter, so lv15 with one collectible
        // has C00151.
        Assert.Equal(collectibles, CollectionAssets.OfLevel(level).Select(c => c.Id));
        // The slice drops the leading "lv": "lv14" gives "14", and the title's id is "lv14.title".
        Assert.Equal($"lv{newId[2..]}.title", level.Title);
        Assert.Null(level.Tutorial);
        Assert.All(level.Stage1.Dialogue.Concat(level.Stage2.Dialogue), line => Assert.StartsWith($"lv{newId[2..]}.", line.Text, StringComparison.Ordinal));
        Assert.Equal(template.Points.Count, level.Points.Count);
        foreach (var table in new[] { "zh-CN", "en" })
        {
            var texts = JsonNode.Parse(File.ReadAllText(_content.PathOf($"Assets/Mls/Texts/{table}.table.json")))!.AsObject();
            // Each new text starts with the level's id in brackets, such as "[lv14] ". An id
            // missing from a table fails here as well, because there is no value to read.
            Assert.All(made.TextIds, id => Assert.StartsWith($"[{newId}] ", texts[id]!.GetValue<string>(), StringComparison.Ordinal));
        }

        Assert.Contains($"col.{collectibles[0]}.name", made.TextIds);
        Assert.All(level.Stage1.Dialogue.Concat(level.Stage2.Dialogue),
            line => Assert.True(File.Exists(_content.PathOf(DialogueVoices.Key(newId, line.Text))), $"no voice for {line.Text}"));
        var list = LevelListCheck.ListedAssets(File.ReadAllBytes(_content.PathOf(LevelList.Key))).ToList();
        // The new level must be the last entry, not just somewhere in the list.
        Assert.Equal(LevelListCheck.LevelAssetKey(newId), list[^1]);

        var problems = ContentCheck.Problems(_content.Root, LevelSourceCheck.Run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // The game is started on the copy, the only content that has the new level.
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration), contentRoot: _content.Root);
        world.ToReadyStartScreen();
        // Unlock lets the bot play the level directly instead of first passing those before it;
        // the plan checked below says so.
        using var bot = new Autoplayer(new AutoplayTarget(newId) { Unlock = true });
        var report = AutoplayRun.Play(world.Host.Loop, bot);

        // Exactly one level may be reported, so the bot must stop after the new one.
        var played = Assert.Single(report.Levels);
        Assert.Equal(newId, played.Level);
        Assert.True(played.Passed, played.Line());
        Assert.Equal($"Autoplay of {newId}: unlocked in this data folder (--unlock) and played directly.", bot.Plan);
    }

    [Fact]
    public async Task The_importer_program_makes_the_level_from_its_command_line_and_refuses_a_malformed_one()
    {
        var made = await RunImporter("--content", _content.Root, "new", NewId, "--from", TemplateId);
        // Leaves out "--from". The level exists by now, so the exit code and the usage text show
        // that the arguments were refused, not the id.
        var unknown = await RunImporter("--content", _content.Root, "new", NewId);

        Assert.True(made.Code == 0, made.Output);
        Assert.Contains($"Made {NewId} from {TemplateId}", made.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(_content.PathOf($"Assets/Data/Levels/{NewId}.asset.json")));
        Assert.Equal((int)Contracts.ExitCode.BadOptions, unknown.Code);
        Assert.Contains("Usage: levelimporter", unknown.Output, StringComparison.Ordinal);
    }

    private static async Task<(int Code, string Output)> RunImporter(params string[] args)
    {
        // Redirecting output requires UseShellExecute to be off. ArgumentList passes each argument
        // separately, so a content path with spaces stays whole.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "levelimporter.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait: a child process that fills a pipe nobody empties would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After two minutes the wait is cancelled and throws, so a hanging importer fails the test
        // instead of stalling the run.
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(patience.Token);
        // The two streams are joined, so a test finds a message whichever one it was written to.
        return (process.ExitCode, await output + await errors);
    }

    /// <summary>
    /// Three separate reasons: the id is taken, the id is malformed, or the template does not
    /// exist.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "lv03", TemplateId, "Assets/Levels/lv03: the level already exists" },
        { "lv-14", TemplateId, "\"lv-14\" cannot be a level id" },
        { NewId, "lv99", "there is no level \"lv99\" to start from" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_new_level_that_cannot_be_made_is_refused_and_changes_nothing(string id, string from, string reason)
    {
        var before = Snapshot();

        var error = Assert.Throws<LevelImportException>(() => NewLevel.Make(_content.Root, id, from));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        var after = Snapshot();
        // A half-made level folder would appear here as extra names.
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_new_level_whose_import_fails_takes_back_its_folder_texts_and_voices()
    {
        // The template's art breaks the import half way, after the folder, texts and voices were made.
        _content.Edit($"Assets/Levels/{TemplateId}/scene.svg", "<g id=\"0\">", "<g id=\"zero\">");
        // Taken after the art is damaged, so the damaged template is part of the state to come
        // back to.
        var before = Snapshot();

        var error = Assert.Throws<LevelImportException>(() => NewLevel.Make(_content.Root, NewId, TemplateId));

        // The message names the new level's scene, not the template's, which shows that the copy
        // had been made before the import failed.
        Assert.Contains($"{NewId}/scene.svg", error.Message, StringComparison.Ordinal);
        var after = Snapshot();
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        // Names alone would not do here: the shared text tables exist before and after, and only
        // their bytes tell whether the added texts were taken out again.
        Assert.All(before, f => Assert.True(f.Value.AsSpan().SequenceEqual(after[f.Key]), $"{f.Key} changed"));
    }
}
