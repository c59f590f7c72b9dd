/*
 * Starts the game on content with damaged fonts or start-up files and checks that the player, the
 * log and the exit code all tell what is wrong. Bad fonts come in two degrees: one damaged font
 * leaves a working game with a warning strip, while damage to all three ends the program. For
 * other files the tests wait for StartupFailure and compare it with the error screen and the log.
 * Each test damages its ContentCopy first, because a started world or GameRun reads from it.
 */
using Tessamoor.Contracts;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Tests.Text;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;

namespace Tessamoor.App.Tests;

/// <summary>The real start-up over a damaged copy of the content folder: each bad file is named once, on screen and in the log.</summary>
public sealed class BrokenContentTests
{
    public static TheoryData<string, string> BadFonts => new()
    {
        { DefaultFonts.Latin, "truncated" },
        { DefaultFonts.Latin, "garbage" },
        { DefaultFonts.Cjk, "missing" },
        { DefaultFonts.Cjk, "latin" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public async Task A_bad_font_is_named_once_on_screen_and_in_the_log_and_the_agreement_still_has_text(string file, string damage)
    {
        using var content = new ContentCopy();
        FontDamage.Apply(content.PathOf("fonts/" + file), damage, content.PathOf("fonts/" + DefaultFonts.Latin));
        await using var world = await StartupWorld.StartAsync(contentRoot: content.Root);

        // The agreement is reached despite the bad font, which shows that a single one doesn't
        // stop the start-up.
        world.Until(() => world.AgreementShown, "the user agreement");

        var strip = SceneObject.Find(FontProblemStrip.ObjectName)!.GetComponent<FontProblemStrip>()!;
        Assert.Contains(file, strip.ShownText, StringComparison.Ordinal);
        Assert.Single(world.Log.Messages(LogLevel.Error), m => m.Contains(file, StringComparison.Ordinal));
        // Together with the line above this allows exactly one error in the whole log: one names
        // the file, and none may leave it out.
        Assert.DoesNotContain(world.Log.Messages(LogLevel.Error), m => !m.Contains(file, StringComparison.Ordinal));

        // The panel's texts are laid out with glyphs: before, a broken font left every label empty.
        var labels = world.Manager._permissionPanel.root!.GetComponentsInChildren<Label>();
        // The pattern also rejects a label whose glyphs are null, so at least one label must
        // really have something to draw.
        Assert.Contains(labels, l => l.Layout.Glyphs is { Quads.Count: > 0 });

        var report = new StringWriter();
        Assert.Equal(ExitCode.NotThere, ContentCheck.Run(content.Root, report));
        Assert.Contains($"fonts/{file}: ", report.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_no_usable_font_the_program_exits_with_the_content_code_and_says_why()
    {
        using var content = new ContentCopy();
        // All three fonts are damaged, so no content font is left to stand in for another.
        foreach (var file in new[] { DefaultFonts.Latin, DefaultFonts.LatinBold, DefaultFonts.Cjk })
        {
            FontDamage.Apply(content.PathOf("fonts/" + file), "garbage", string.Empty);
        }

        // Runs on undamaged content and provides the services and the data folder; the copy
        // without usable fonts goes to the GameRun.
        await using var world = await StartupWorld.StartAsync();
        using var log = new CaptureSink();
        var options = AppOptions.Parse(["--headless", "--until", "ready", "--accept-agreement", "--max-frames", "600"]);

        // The machine's own fonts are left out: whatever this machine has installed, none of them is the content's.
        var code = new GameRun(options, content.Root, world.Services.BaseAddress, world.DataFolder) { SystemCjkFonts = [] }.RunHeadless();

        Assert.Equal(ExitCode.BrokenContent, code);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("No font in", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the damage, the file that must be named and part of the broken rule. In the
    /// last two rows the damaged file and the named one differ: Break edits the GameManager
    /// template, but the failure is reported against the Start scene.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "start template", "Assets/Prefab/Start/GameManager.template.json", "the file is not valid JSON" },
        { "configuration", "Assets/Data/GameConfig.asset.json", "at fields/LevelStaminaCost: expected a whole number" },
        { "scene catalogue", "Assets/Scenes/SceneInfoManager.asset.json", "InstantiateOrder: expected a whole number" },
        { "no managers", "Assets/Scenes/Start.asset.json", "has none of its managers" },
        { "no sound manager", "Assets/Scenes/Start.asset.json", "has no soundManager" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public async Task A_broken_content_file_stops_the_start_up_naming_the_file_and_the_rule_and_shows_no_network_notice(string breakage, string file, string rule)
    {
        using var content = new ContentCopy();
        Break(content, breakage);
        await using var world = await StartupWorld.StartAsync(contentRoot: content.Root);

        // The second operand is there for its tap: it accepts the agreement and returns false, so
        // only a recorded failure ends the wait. The wait must cope without a GameManager, since a
        // broken start template may keep it from being created.
        world.Until(() => StartupFailure.Current is not null || AcceptAgreementIfShown(world), "the start-up stopping", withoutManager: true);
        // One more second of frames gives a repeated error time to show up, which the
        // single-message check below would then catch.
        world.Seconds(1);

        Assert.Equal(file, StartupFailure.Current!.File);
        Assert.Contains(rule, StartupFailure.Current.Rule, StringComparison.Ordinal);
        var screen = SceneObject.Find(ContentErrorScreen.ObjectName)!.GetComponent<ContentErrorScreen>()!;
        Assert.Contains(file, screen.ShownText, StringComparison.Ordinal);
        Assert.Contains(rule, screen.ShownText, StringComparison.Ordinal);
        Assert.Single(world.Log.Messages(LogLevel.Error), m => m.StartsWith("The game cannot start: " + file, StringComparison.Ordinal));
        // The instance is tested first because a start-up that stopped early may have no manager
        // to ask about the notice.
        Assert.False(GameManager.Instance is not null && world.NoticeShown);

        // The screen's button ends the game as the window's close button does.
        screen.QuitButton!.Press();
        Assert.True(Engine.Platform.Application.QuitRequested);
    }

    [Fact]
    public async Task A_broken_start_template_ends_the_headless_program_with_the_content_code()
    {
        using var content = new ContentCopy();
        Break(content, "start template");
        await using var world = await StartupWorld.StartAsync();
        // The frame limit is only a backstop: the broken template must end the run with its own
        // exit code before that.
        var options = AppOptions.Parse(["--headless", "--until", "ready", "--accept-agreement", "--max-frames", "3000"]);

        var code = new GameRun(options, content.Root, world.Services.BaseAddress, world.DataFolder).RunHeadless();

        Assert.Equal(ExitCode.BrokenContent, code);
    }

    // The scene catalogue loads only once the agreement is accepted.
    private static bool AcceptAgreementIfShown(StartupWorld world)
    {
        // Asked again on each poll of the wait, also before the manager exists, hence the null
        // test ahead of the panel.
        if (GameManager.Instance is not null && world.AgreementShown)
        {
            world.Tap(world.Manager._permissionPanel.OK!);
        }

        return false;
    }

    private static void Break(ContentCopy content, string breakage)
    {
        const string Manager = "Assets/Prefab/Start/GameManager.template.json";
        switch (breakage)
        {
            case "start template":
                content.Truncate(Manager);
                break;
            case "configuration":
                // The file stays valid JSON and only the type of the value is wrong, so the rule
                // names the field and not the syntax.
                content.Edit("Assets/Data/GameConfig.asset.json", "\"LevelStaminaCost\": 1", "\"LevelStaminaCost\": \"one\"");
                break;
            case "scene catalogue":
                content.Edit("Assets/Scenes/SceneInfoManager.asset.json", "\"InstantiateOrder\": 50", "\"InstantiateOrder\": \"fifty\"");
                break;
            case "no managers":
                // Takes out the sound, MLS and stats entries with their trailing commas, so the
                // template is still valid JSON and just lacks managers. The text has to match the
                // file down to line feeds and indentation.
                content.Edit(Manager, "\"soundManager\": {\n            \"asset\": \"Assets/Sound/SoundManager.asset.json\"\n          },\n          \"mlsController\": {\n            \"asset\": \"Assets/Mls/MLSController.asset.json\"\n          },\n          \"statsManager\": {\n            \"asset\": \"Assets/Data/StatsManager.asset.json\"\n          },", string.Empty);
                break;
            case "no sound manager":
                // Removes the sound entry alone and keeps the other two, which must give the rule
                // about the one missing manager and not the one about having none.
                content.Edit(Manager, "\"soundManager\": {\n            \"asset\": \"Assets/Sound/SoundManager.asset.json\"\n          },", string.Empty);
                break;
            default:
                // A row whose name has no case fails here at once and doesn't run on undamaged
                // content.
                throw new ArgumentOutOfRangeException(nameof(breakage), breakage, "unknown breakage");
        }
    }
}
