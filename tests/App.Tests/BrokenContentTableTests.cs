/*
 * Damages one file in a private copy of the content and follows what the validator, the headless
 * program, the interactive game and the bot each make of it. Cases supplies the damage by name,
 * Break carries it out, and the theory hands the same copy first to ContentCheck and then to
 * GameRun. The two facts use a truncated level template: one stays in a running world to look at
 * the notice and the stamina, the other reads the bot's report. The damage has to be done before
 * anything reads the copy.
 */
using Tessamoor.Contracts;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.Game.Stats;

namespace Tessamoor.App.Tests;

/// <summary>
/// Broken content files, each given to the validator and to the real program: the validator names the file, and the
/// program ends with the content exit code naming it (a start-up file) or backs out of the level with a notice (a
/// level's file), never a retry loop, a network notice or a black screen.
/// </summary>
public sealed class BrokenContentTableTests
{
    private const string Level = "lv03";
    /// <summary>
    /// Ends in a slash, because the rows append bare file names to it.
    /// </summary>
    private const string LevelPrefab = "Assets/Prefab/Level/lv03/";

    // Frames a broken file may take to end the run: a few seconds of game time, well inside the old 60-second wait.
    private const string FrameBudget = "1200";

    /// <summary>
    /// Decides how far the program must run to meet the damage: to the ready screen, or on into the
    /// level.
    /// </summary>
    public enum When
    {
        StartUp,
        LevelEntry,
    }

    /// <summary>What breaks, the file the validator and the program must name, and when the game meets it.</summary>
    public static TheoryData<string, string, When> Cases => new()
    {
        { "truncated main template", LevelPrefab + "Main.template.json", When.LevelEntry },
        { "truncated finish timeline", LevelPrefab + "finish.timeline.json", When.LevelEntry },
        { "missing scene picture", "Assets/Levels/lv03/scene.svg", When.LevelEntry },
        { "missing layer", LevelPrefab + "layer-0.svg", When.LevelEntry },
        { "truncated layer", LevelPrefab + "layer-0.svg", When.LevelEntry },
        { "layer with an undeclared entity", LevelPrefab + "layer-1.svg", When.LevelEntry },
        { "layer with a DTD", LevelPrefab + "layer-2.svg", When.LevelEntry },
        { "truncated level data", "Assets/Data/Levels/lv03.asset.json", When.StartUp },
        { "truncated collectible", "Assets/Data/Collections/C00021.asset.json", When.StartUp },
        { "empty level list", "Assets/Data/LevelManager.asset.json", When.StartUp },
        { "missing scene catalogue", "Assets/Scenes/SceneInfoManager.asset.json", When.StartUp },
        { "truncated start background", "Assets/UI/bg-start.svg", When.StartUp },
        { "stamina cost below zero", "Assets/Data/GameConfig.asset.json", When.StartUp },
        { "stamina restore interval below zero", "Assets/Data/StatsManager.asset.json", When.StartUp },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_broken_file_fails_the_validator_and_ends_the_program_with_the_content_code_naming_it(string breakage, string file, When when)
    {
        using var content = new ContentCopy();
        Break(content, breakage, file);

        var report = new StringWriter();
        // The validator answers with NotThere for broken content, while the program below answers
        // the same damage with BrokenContent.
        Assert.Equal(ExitCode.NotThere, ContentCheck.Run(content.Root, report));
        // The path must open a line of the report; a mention further along in another file's line
        // doesn't count.
        Assert.Contains(report.ToString().Split('\n'), line => line.StartsWith(file, StringComparison.Ordinal));

        // This world runs on the undamaged content and only lends its service address and data
        // folder; the damaged copy goes to the GameRun alone.
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        // Opened before the run so that errors from its first frames are caught as well.
        using var log = new CaptureSink();
        // A level's file is read only on entering the level, so those rows open lv03 and aim for
        // "level". The start-up rows aim for "ready", which the damage must keep them from
        // reaching.
        string[] args = when == When.LevelEntry
            ? ["--headless", "--level", Level, "--until", "level", "--accept-agreement", "--max-frames", FrameBudget]
            : ["--headless", "--until", "ready", "--accept-agreement", "--max-frames", FrameBudget];

        var code = new GameRun(AppOptions.Parse(args), content.Root, world.Services.BaseAddress, world.DataFolder).RunHeadless();

        // Running out of frames would give another exit code, so this also proves that the program
        // gave up by itself.
        Assert.True(code == ExitCode.BrokenContent, $"{breakage}: exit {code}; errors: {string.Join(" | ", log.Messages(LogLevel.Error))}");
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(file, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("retrying in", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_level_that_cannot_be_built_shows_a_notice_naming_the_file_and_returns_to_the_level_selection()
    {
        const string file = LevelPrefab + "Main.template.json";
        using var content = new ContentCopy();
        content.Truncate(file);
        // Here the world itself runs on the damaged copy, since the test goes on to tap and look
        // around in the live game.
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration), contentRoot: content.Root);
        world.ToReadyStartScreen();
        // With the first level completed, the tap on the start panel leads to the level selection
        // instead of into lv01.
        LevelManager.Levels[0].Complete();
        world.Tap(world.Manager._startPanelInfo.PanelRoot!);
        world.Until(() => SceneInfoManager.CurrentScene == SceneInfoManager.Instance!.LevelSelectionScene, "the level selection");
        var level = LevelManager.Levels.Single(l => l.ID == Level);
        level.Unlock();
        var stamina = StatsManager.GetIntStatsCount(StatsType.Stamina);

        LevelManager.EnterLevel(level);
        world.Until(() => LevelManager.BuildFailure is not null, "the level giving up");
        // Gives the way back to the level selection time to finish before the scene, the panels
        // and the input are checked.
        world.Seconds(3);

        var notice = SceneObject.Find(LevelContentNotice.ObjectName)!.GetComponent<LevelContentNotice>()!;
        Assert.Contains(file, notice.ShownText, StringComparison.Ordinal);
        Assert.Contains(Level, notice.ShownText, StringComparison.Ordinal);
        Assert.Equal(SceneInfoManager.Instance!.LevelSelectionScene, SceneInfoManager.CurrentScene);
        Assert.Null(LevelRootScript.Instance);
        Assert.Null(LevelManager.CurrentLevel);
        // Entering a level must not leave the player stuck: input is on again and the loading
        // panel is gone.
        Assert.True(world.Manager.InputEnabled);
        Assert.False(Game.UI.Panels.CustomLoadingPanelScript.Instance!.SceneObject.ActiveSelf);
        Assert.Single(world.Log.Messages(LogLevel.Error), m => m.StartsWith($"Level {Level} cannot be built: {file}", StringComparison.Ordinal));

        // The notice closes, and a second try is not charged again: the entry that failed already paid.
        world.Tap(notice.CloseButton!);
        Assert.Null(notice.ShownText);
        // Read after the first failure and before the second entry, so equality below shows that
        // the retry cost nothing. Starting from 5 with a cost of 1, the first try may leave 4, and
        // the second must leave 4 as well.
        var after = StatsManager.GetIntStatsCount(StatsType.Stamina);
        LevelManager.EnterLevel(level);
        world.Until(() => LevelManager.BuildFailure is not null, "the second try giving up");
        Assert.Equal(after, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.True(after >= stamina - 1);
    }

    [Fact]
    public async Task The_bot_reports_the_broken_file_of_a_level_that_cannot_be_built()
    {
        const string file = "Assets/Prefab/Level/lv01/Main.template.json";
        using var content = new ContentCopy();
        content.Truncate(file);
        // The report goes into this world's data folder, while the damaged copy is given only to
        // the GameRun.
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        var reportPath = Path.Combine(world.DataFolder, "autoplay.json");
        var options = AppOptions.Parse(["--headless", "--autoplay", "lv01", "--report", reportPath]);

        var code = new GameRun(options, content.Root, world.Services.BaseAddress, world.DataFolder).RunHeadless();

        // In an autoplay run the broken level counts as a failed level, so the exit code is
        // NotThere and not BrokenContent as in the table above.
        Assert.Equal(ExitCode.NotThere, code);
        var level = Assert.Single(App.Autoplay.AutoplayReport.FromJson(await File.ReadAllTextAsync(reportPath)).Levels);
        Assert.False(level.Passed);
        // Comparing with true makes a null Stuck fail the check and not throw.
        Assert.True(level.Stuck?.Contains("cannot be built: " + file, StringComparison.Ordinal) == true, level.Stuck);
        // The reason must be the broken file, not the name of the step the bot was waiting in when
        // the level gave up.
        Assert.DoesNotContain("WaitForInstantiate", level.Stuck, StringComparison.Ordinal);
    }

    /// <summary>
    /// The name selects the damage and the file says where. Names without a case of their own are
    /// truncated, which the "truncated" rows rely on, so a new kind of damage needs its own case
    /// here.
    /// </summary>
    private static void Break(ContentCopy content, string breakage, string file)
    {
        switch (breakage)
        {
            case "missing scene picture":
            case "missing layer":
            case "missing scene catalogue":
                File.Delete(content.PathOf(file));
                break;
            case "layer with an undeclared entity":
                // XML predefines only five entities and nbsp isn't one of them, so the layer stops
                // being well-formed although its tags still match.
                content.Edit(file, "</svg>", "<text>&nbsp;</text></svg>");
                break;
            case "layer with a DTD":
                var svg = File.ReadAllText(content.PathOf(file));
                var root = svg.IndexOf("<svg", StringComparison.Ordinal);
                // A document type must stand before the root element and after any XML
                // declaration, hence the insertion right at the svg tag. The entity is declared
                // but not used by the inserted text, so the declaration alone has to be refused.
                File.WriteAllText(content.PathOf(file), svg[..root] + "<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\">]>\n" + svg[root..]);
                break;
            case "empty level list":
                File.WriteAllText(content.PathOf(file), string.Empty);
                break;
            case "stamina cost below zero":
                // The lowest 32-bit integer still parses as a whole number, so only a check of the
                // range can catch it.
                content.Edit(file, "\"LevelStaminaCost\": 1", "\"LevelStaminaCost\": -2147483648");
                break;
            case "stamina restore interval below zero":
                content.Edit(file, "\"restoreInterval\": 300", "\"restoreInterval\": -300");
                break;
            default:
                content.Truncate(file);
                break;
        }
    }
}
