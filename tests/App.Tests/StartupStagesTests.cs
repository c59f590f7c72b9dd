/*
 * Drives the game from launch through the user agreement to the ready start screen and, in some
 * tests, on into the level selection or the tutorial level, by tapping panels and reading what
 * they show. Each test owns a StartupWorld with a fresh data folder, so its agreement starts out
 * unaccepted. StartAsync composes the first run before the test steps a frame; Until and Seconds
 * then step the game until a condition holds or game time has passed. NewRun composes the game
 * again over the same data folder and services, with a new host, log and pointer, which is how a
 * second launch or a start under a service fault is made.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.Game.Stats;
using Tessamoor.Game.UI.Panels;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Services.Faults;

namespace Tessamoor.App.Tests;

public sealed class StartupStagesTests
{
    [Fact]
    public async Task The_first_run_asks_for_the_agreement_and_the_next_run_does_not()
    {
        await using var world = await StartupWorld.StartAsync();
        world.Until(() => world.AgreementShown, "the user agreement");

        // Nothing of the scene stage beyond the agreement has happened.
        world.Seconds(0.5);
        // The half second of game time gives a scene stage that did not wait for the answer the
        // chance to show itself; a check on the agreement's first frame could pass too early.
        Assert.Null(SceneInfoManager.Instance);
        Assert.False(world.ReadySignShown);

        world.Tap(world.Manager._permissionPanel.OK!);
        world.Until(() => world.ReadySignShown, "the ready sign");
        Assert.False(world.AgreementShown);
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.PermissionAccept));
        Assert.Equal("点击屏幕开始", world.Manager._startPanelInfo.ReadySign!.Text);
        Assert.False(world.Shown(world.Manager._startPanelInfo.ProgressBase));

        world.NewRun();
        var agreementSeen = false;
        world.Until(() =>
        {
            // Until evaluates its condition before each step, so the flag gathers every frame from
            // the game manager's placement on. A single check at the ready sign would miss an
            // agreement that had come and gone.
            agreementSeen |= world.AgreementShown;
            return world.ReadySignShown;
        }, "the ready sign on the second run");
        Assert.False(agreementSeen);
    }

    [Fact]
    public async Task The_first_time_events_are_sent_on_the_first_run_only()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        // Recording starts before the agreement is accepted because only events sent after the
        // subscription reach the list. They are kept in the order sent, so the comparison below
        // checks order as well as content.
        var events = world.RecordEvents();
        world.AcceptAgreement();
        world.Until(() => world.ReadySignShown, "the ready sign");
        world.Tap(world.Manager._startPanelInfo.PanelRoot!);

        // The first tap enters the tutorial level, which becomes played.
        Assert.Equal([(AnalyticsBackends.Custom, "KVRM-Start_FrontPage"), (AnalyticsBackends.Custom, "KVRM-Levelact_start"), (AnalyticsBackends.Custom, "KVRM-Start_ClickFrontPage")], events);

        world.NewRun();
        // A new list is needed here: the first one already holds the first run's three events, and
        // the final check for an empty list would fail on it.
        events = world.RecordEvents();
        world.Until(() => world.ReadySignShown, "the ready sign on the second run");
        world.Tap(world.Manager._startPanelInfo.PanelRoot!);
        Assert.Empty(events);
    }

    [Fact]
    public async Task Rejecting_the_agreement_quits_and_leaves_it_unaccepted()
    {
        await using var world = await StartupWorld.StartAsync();
        world.Until(() => world.AgreementShown, "the user agreement");

        world.Tap(world.Manager._permissionPanel.Reject!);

        // Both results are read straight after the tap, with no Until, so the rejection has to
        // take effect within the tap itself.
        Assert.True(Application.QuitRequested);
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.PermissionAccept));
    }

    [Fact]
    public async Task The_agreements_document_buttons_open_the_static_file_hosts_pages()
    {
        await using var world = await StartupWorld.StartAsync();
        world.Until(() => world.AgreementShown, "the user agreement");

        world.Tap(world.Manager._permissionPanel.UP!);
        world.Tap(world.Manager._permissionPanel.PP!);

        // The cast holds only while the run uses the opener that records addresses instead of
        // opening them; any other opener makes the test throw here. The expected paths begin with
        // a slash, so they resolve from the root of the services' host, and the list must follow
        // the order of the two taps.
        var opened = ((NullUrlOpener)Application.UrlOpener).Opened;
        Assert.Equal(
            [new Uri(world.Services.BaseAddress, "/useragreement.htm"), new Uri(world.Services.BaseAddress, "/yinsi.htm")],
            opened);
    }

    [Fact]
    public async Task A_tap_on_the_ready_start_panel_goes_to_the_level_selection_behind_a_black_fade()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.AcceptAgreement();
        world.Until(() => world.ReadySignShown, "the ready sign");
        // Checked before the tap so that the true value read after it can only come from entering.
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.GA_EnterClick));

        // Once the tutorial level is done, the tap leads to the level selection.
        Game.Level.LevelManager.Levels[0].Complete();
        world.Tap(world.Manager._startPanelInfo.PanelRoot!);

        var wipe = CustomLoadingPanelScript.Instance!;
        Assert.True(wipe.SceneObject.ActiveSelf);
        // No frame is stepped between the tap and these checks, which catches the fade under way:
        // the wipe is black, its alpha is still below 1 and no scene has been entered. Moving them
        // after the next Until would lose that moment.
        Assert.Equal((0f, 0f, 0f), (wipe.img!.Color.R, wipe.img.Color.G, wipe.img.Color.B));
        Assert.True(wipe.img.Color.A < 1f);
        Assert.Null(SceneInfoManager.CurrentScene);
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.GA_EnterClick));

        world.Until(() => SceneInfoManager.CurrentScene == SceneInfoManager.Instance!.LevelSelectionScene, "the level selection");
        Assert.False(world.Shown(world.Manager._startPanelInfo.PanelRoot!.SceneObject));
        // The root is accepted with or without the suffix that marks an instantiated copy.
        Assert.NotNull(SceneReferenceController.GameUiRoot!.Find("LevelSelectionRoot(Clone)") ?? SceneReferenceController.GameUiRoot.Find("LevelSelectionRoot"));

        // The level selection lifts the wipe once its content is placed.
        world.Until(() => !wipe.SceneObject.ActiveSelf, "the wipe lifted");
        Assert.True(world.Manager.InputEnabled);
    }

    [Fact]
    public async Task A_first_tap_on_the_ready_start_panel_enters_the_tutorial_level_and_builds_its_scene()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.AcceptAgreement();
        world.Until(() => world.ReadySignShown, "the ready sign");

        world.Tap(world.Manager._startPanelInfo.PanelRoot!);

        // The current level is set by the tap itself, while its scene takes further frames. The
        // wait below therefore asks for both the level scene and the level root's main object
        // before the remaining checks.
        Assert.Equal("lv01", Game.Level.LevelManager.CurrentLevel?.ID);
        world.Until(() => SceneInfoManager.CurrentScene == SceneInfoManager.Instance!.LevelScene && Game.Level.LevelRootScript.Instance?.main is not null, "the tutorial level's scene");
        Assert.Equal("lv01", Game.Level.LevelManager.LastEnterLevel);
        Assert.False(world.Shown(world.Manager._startPanelInfo.PanelRoot!.SceneObject));
    }

    [Fact]
    public async Task Without_the_server_time_the_notice_offers_a_retry_that_continues_once_the_service_is_back()
    {
        await using var world = await StartupWorld.StartAsync();
        // StartAsync has already composed a run, so the fault is set first and a new run started,
        // which then meets the failing service from its beginning.
        world.Services.Faults[ServiceEndpoint.LocalTime] = FaultMode.Fail;
        world.NewRun();
        world.Until(() => world.NoticeShown, "the notice panel");
        Assert.Equal("无法获取服务器时间，请稍后重试。", world.Manager._noticePanelInfo.Message!.Text);
        Assert.NotEmpty(world.Log.Messages(LogLevel.Error));

        // A retry while the service is still down shows the notice again.
        world.Tap(world.Manager._noticePanelInfo.RetryButton!);
        // Waiting for the notice to go first matters: otherwise the next wait could be met at once
        // by the old notice, and the test would not prove that the retry failed anew.
        world.Until(() => !world.NoticeShown, "the notice hidden");
        world.Until(() => world.NoticeShown, "the notice again");

        // The fault is lifted before the tap, so the retry it starts finds the service working.
        world.Services.Faults[ServiceEndpoint.LocalTime] = FaultMode.None;
        world.Tap(world.Manager._noticePanelInfo.RetryButton!);
        world.Until(() => world.AgreementShown, "the user agreement after the retry");
        Assert.False(world.NoticeShown);
    }

    [Fact]
    public async Task A_failing_remote_configuration_shows_the_notice_and_the_retry_repeats_the_remote_step()
    {
        await using var world = await StartupWorld.StartAsync();
        world.Services.Faults[ServiceEndpoint.RemoteFiles] = FaultMode.Fail;
        world.NewRun();
        world.Until(() => world.NoticeShown, "the notice panel");
        Assert.Equal("网络连接失败，请检查网络后重试。", world.Manager._noticePanelInfo.Message!.Text);
        Assert.False(world.Log.Contains(LogLevel.Info, "RemoteAssets load finish"));

        world.Services.Faults[ServiceEndpoint.RemoteFiles] = FaultMode.None;
        world.Tap(world.Manager._noticePanelInfo.RetryButton!);
        world.Until(() => world.AgreementShown, "the user agreement after the retry");
        // The log belongs to the whole run, failed attempt included. With no finish line before
        // the retry and exactly one now, the remote step must have completed once, in the retry.
        Assert.Single(world.Log.Messages(LogLevel.Info), m => m == "RemoteAssets load finish");
    }

    /// <summary>
    /// Each row gives the remote text, whether the real-name check is wanted ("fcm") and the error
    /// count ("wrong"). The chosen channel is taken whole, not merged with "default": in the third
    /// row "desktop" has no "fcm", so the result is false although "default" says true, while its
    /// "wrong" gives 2.
    /// </summary>
    public static TheoryData<string, bool, int> Configurations => new()
    {
        // The build's channel ("desktop") wins over "default".
        { """{ "default": { "wrong": 3, "fcm": true }, "desktop": { "wrong": 5, "fcm": false } }""", false, 5 },
        { """{ "default": { "wrong": 4, "fcm": true } }""", true, 4 },
        // A channel member without "fcm" reads it as false.
        { """{ "default": { "fcm": true }, "desktop": { "wrong": 2 } }""", false, 2 },
        // Unreadable: the asset's values stay.
        { "not json", true, 3 },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public async Task The_remote_configuration_decides_the_real_name_check_and_its_panel_shows_over_the_ready_start_panel(string configuration, bool realName, int errorCount)
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(configuration));
        world.AcceptAgreement();
        world.Until(() => world.ReadySignShown, "the ready sign");

        Assert.Equal((realName, errorCount), (world.Manager.GameConfig!.NeedRealNameVerify, world.Manager.GameConfig.InterstitalErrorCount));
        var panel = world.Manager._realNamePanel!;
        Assert.Equal(realName, panel.SceneObject.ActiveSelf);
        // ActiveInHierarchy also depends on the parents, so this proves the main panel is really
        // visible, not merely switched on beneath a hidden one.
        Assert.Equal(realName, panel.mainPanel!.ActiveInHierarchy);
    }
}
