/*
 * Drives the settings panel from the start screen of a started game world, covering the gear that
 * opens it, its close button, its switches and its legal entries. Each test starts its own world
 * and brings it to the ready start screen, and most then open the panel through
 * OpenFromTheStartScreen, which taps the button found by Gear. Results are read from visible
 * nodes, from StatsManager or from the list of opened addresses.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Stats;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.App.Tests;

public sealed class SettingPanelTests
{
    /// <summary>
    /// Looks the button up anew on each call, so that after a new run it comes from the current
    /// start panel.
    /// </summary>
    private static Component Gear(StartupWorld world) =>
        world.Manager._startPanelInfo.PanelRoot!.Child("Settings").GetComponent<Button>()!;

    /// <summary>
    /// The panel passed in must belong to the current run, since its own scene object is watched.
    /// Half a second more passes before the caller may tap anything in it.
    /// </summary>
    private static void OpenFromTheStartScreen(StartupWorld world, SettingPanelScript panel)
    {
        world.Tap(Gear(world));
        world.Until(() => world.Shown(panel.SceneObject), "the settings panel");
        world.Seconds(0.5);
    }

    [Fact]
    public async Task The_gear_waits_for_the_start_screen_to_be_ready()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.Until(() => world.AgreementShown, "the agreement");
        // ActiveSelf asks about the gear's own state, so a gear merely covered by the agreement
        // would not pass.
        Assert.False(Gear(world).SceneObject.ActiveSelf);

        world.ToReadyStartScreen();
        Assert.True(world.Shown(Gear(world).SceneObject));
    }

    [Fact]
    public async Task The_gear_opens_the_settings_without_leaving_the_start_screen_and_their_close_button_closes_them()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        var panel = world.Panel<SettingPanelScript>();
        Assert.False(world.Shown(panel.SceneObject));

        OpenFromTheStartScreen(world, panel);
        // No current scene, a visible start panel and an inactive loading panel together show that
        // the gear did not start a scene change.
        Assert.Null(SceneInfoManager.CurrentScene);
        Assert.True(world.Shown(world.Manager._startPanelInfo.PanelRoot!.SceneObject));
        Assert.False(CustomLoadingPanelScript.Instance!.SceneObject.ActiveSelf);

        world.Tap(panel.Child("Window/Close").GetComponent<Button>()!);
        world.Until(() => !world.Shown(panel.SceneObject), "the settings closed");
        world.Seconds(0.5);
        Assert.Null(SceneInfoManager.CurrentScene);

        // Opened again after closing: the close node runs each time.
        OpenFromTheStartScreen(world, panel);
        world.Tap(panel.Child("Window/Close").GetComponent<Button>()!);
        world.Until(() => !world.Shown(panel.SceneObject), "the settings closed again");
    }

    [Fact]
    public async Task A_switch_shows_close_while_its_stat_is_on_and_a_tap_turns_it_off_and_shows_open_and_the_save_keeps_it()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        var panel = world.Panel<SettingPanelScript>();
        // Only this stat is switched on before opening, so the two switches begin in opposite
        // states and both pictures are checked at once.
        StatsManager.SetBoolStatsValue(StatsType.BGMute, true);
        OpenFromTheStartScreen(world, panel);
        // The buttons and StatsTypes run in parallel, so a stat's position in one array finds its
        // button in the other. A stat missing there would give -1 and an index error.
        var music = panel.statsSwitchButtons[Array.IndexOf(panel.StatsTypes, StatsType.BGMute)];
        var sound = panel.statsSwitchButtons[Array.IndexOf(panel.StatsTypes, StatsType.ESMute)];
        // Each pair reads Open, then Close: a stat that is on gives (false, true), and one that is
        // off gives (true, false).
        Assert.Equal((false, true), (world.Shown(music.Child("Open")), world.Shown(music.Child("Close"))));
        Assert.Equal((true, false), (world.Shown(sound.Child("Open")), world.Shown(sound.Child("Close"))));

        world.Tap(music);
        world.Step();
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.BGMute));
        Assert.Equal((true, false), (world.Shown(music.Child("Open")), world.Shown(music.Child("Close"))));

        world.Tap(sound);
        world.Step();
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.ESMute));
        Assert.Equal((false, true), (world.Shown(sound.Child("Open")), world.Shown(sound.Child("Close"))));

        world.NewRun();
        world.Until(() => world.ReadySignShown, "the ready sign on the second run");
        // The second run has its own panel, so the panel and the switch are fetched again instead
        // of reusing the first run's objects.
        panel = world.Panel<SettingPanelScript>();
        OpenFromTheStartScreen(world, panel);
        // Both stats were flipped by taps in the first run, so these values are the reverse of
        // those it opened with.
        Assert.Equal((false, true), (StatsManager.GetBoolStatsValue(StatsType.BGMute), StatsManager.GetBoolStatsValue(StatsType.ESMute)));
        sound = panel.statsSwitchButtons[Array.IndexOf(panel.StatsTypes, StatsType.ESMute)];
        Assert.True(world.Shown(sound.Child("Close")));
    }

    [Fact]
    public async Task The_legal_entries_open_the_user_agreement_and_the_privacy_policy_pages()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        var panel = world.Panel<SettingPanelScript>();
        OpenFromTheStartScreen(world, panel);
        // The opener in use here keeps a list of requested addresses. It is cleared so that the
        // counts below start from zero.
        var opened = ((NullUrlOpener)Application.UrlOpener).Opened;
        opened.Clear();

        world.Tap(panel.Child("Window/UserAgreement").GetComponent<Button>()!);
        world.Until(() => opened.Count == 1, "the user agreement page");
        world.Tap(panel.Child("Window/PrivacyPolicy").GetComponent<Button>()!);
        world.Until(() => opened.Count == 2, "the privacy policy page");
        // A page opened twice would show up in this second, because the list must hold exactly
        // these two addresses in this order.
        world.Seconds(1);

        Assert.Equal(
            [new Uri(world.Services.BaseAddress, "/useragreement.htm"), new Uri(world.Services.BaseAddress, "/yinsi.htm")],
            opened);
        Assert.True(world.Shown(panel.SceneObject));
    }
}
