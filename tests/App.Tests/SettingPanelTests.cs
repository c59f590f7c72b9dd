/*
 * Works the settings panel in a simulated game, from the gear on the start screen to the pages its
 * legal entries open. Each test starts its own StartupWorld, taps controls, lets frames pass with
 * Step, Seconds or Until, and then compares what the panel shows with the state behind it in
 * StatsManager, PlayerSettings and MLSController. Where a value must survive a restart, NewRun
 * begins a second run, after which panels have to be fetched again.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Settings;
using Tessamoor.Game.Stats;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.App.Tests;

public sealed class SettingPanelTests
{
    /// <summary>
    /// Looks the button up through the current manager on each call, so no reference from an
    /// earlier run is kept.
    /// </summary>
    private static Component Gear(StartupWorld world) =>
        world.Manager._startPanelInfo.PanelRoot!.Child("Settings").GetComponent<Button>()!;

    /// <summary>
    /// Needs the ready start screen, since the gear is inactive before it. The half second after
    /// the panel appears lets it settle before a test taps inside it.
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
        // ActiveSelf is the gear's own flag, so the gear itself must be off and not just lie under
        // something hidden.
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
        // No current scene, a start screen still shown and an inactive loading panel together mean
        // that opening the settings began no scene change.
        Assert.Null(SceneInfoManager.CurrentScene);
        Assert.True(world.Shown(world.Manager._startPanelInfo.PanelRoot!.SceneObject));
        Assert.False(CustomLoadingPanelScript.Instance!.SceneObject.ActiveSelf);

        world.Tap(panel.Child("Window/Close").GetComponent<Button>()!);
        world.Until(() => !world.Shown(panel.SceneObject), "the settings closed");
        // Leaves time for a scene change that closing might have set off.
        world.Seconds(0.5);
        Assert.Null(SceneInfoManager.CurrentScene);

        // Opened again after closing: the close node runs each time.
        OpenFromTheStartScreen(world, panel);
        world.Tap(panel.Child("Window/Close").GetComponent<Button>()!);
        world.Until(() => !world.Shown(panel.SceneObject), "the settings closed again");
    }

    [Fact]
    public async Task The_vibration_switch_shows_close_while_its_stat_is_on_and_a_tap_turns_it_off_and_the_save_keeps_it()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        // Without a device the panel hides this switch, so one has to be in place before the panel
        // opens.
        Haptics.Device = new Motor();
        var panel = world.Panel<SettingPanelScript>();
        StatsManager.SetBoolStatsValue(StatsType.VibrationMute, true);
        OpenFromTheStartScreen(world, panel);
        // StatsTypes and statsSwitchButtons run in parallel, so the position of a stat in the
        // first is that of its button in the second.
        var vibration = panel.statsSwitchButtons[Array.IndexOf(panel.StatsTypes, StatsType.VibrationMute)];
        // The pair is (Open shown, Close shown): a stat that is true gives (false, true), and
        // after the tap it is (true, false).
        Assert.Equal((false, true), (world.Shown(vibration.Child("Open")), world.Shown(vibration.Child("Close"))));

        world.Tap(vibration);
        world.Step();
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.VibrationMute));
        Assert.Equal((true, false), (world.Shown(vibration.Child("Open")), world.Shown(vibration.Child("Close"))));

        world.NewRun();
        world.Until(() => world.ReadySignShown, "the ready sign on the second run");
        // The stat was set to true before the tap, so false in the second run has to come from the
        // saved tap.
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.VibrationMute));
    }

    [Fact]
    public async Task Without_a_vibration_motor_the_panel_shows_no_vibration_switch()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        // The device is static and another test here sets one, so its absence is set and not
        // assumed.
        Haptics.Device = null;
        var panel = world.Panel<SettingPanelScript>();
        OpenFromTheStartScreen(world, panel);

        var vibration = panel.statsSwitchButtons[Array.IndexOf(panel.StatsTypes, StatsType.VibrationMute)];
        Assert.False(world.Shown(vibration.SceneObject));
        // A hidden panel would hide the switch as well, so the panel must be seen to be open for
        // the check above to mean anything.
        Assert.True(world.Shown(panel.SceneObject));
    }

    /// <summary>
    /// Its presence is what the panel looks for; no test here needs it to vibrate.
    /// </summary>
    private sealed class Motor : IHapticsDevice
    {
        public void Play(HapticPreset preset)
        {
        }
    }

    /// <summary>
    /// Changes one setting after another in a single run and checks each at once, then restarts and
    /// checks them together. The later steps rely on the earlier ones, as the values expected at
    /// the end are those left behind here.
    /// </summary>
    [Fact]
    public async Task Language_text_size_volumes_and_motion_are_set_in_the_panel_take_effect_at_once_and_are_kept_across_a_restart()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        var panel = world.Panel<SettingPanelScript>();
        OpenFromTheStartScreen(world, panel);
        var title = panel.Child("Window/Title").GetComponent<Label>()!;
        Assert.Equal("设置", title.Text);

        world.Tap(panel.languageButton!);
        world.Step();
        // One tap must change the culture, the title already on screen and the language name on
        // the button itself.
        Assert.Equal(("en", "Settings", "English"), (MLSController.CurrentCulture, title.Text, panel.languageButton!.Child("Text").GetComponent<Label>()!.Text));

        world.Tap(panel.textSizeButtons[2]);
        world.Step();
        // The text size is a percentage and the scale its hundredth: 150 gives 1.5.
        Assert.Equal((150, 1.5f), (PlayerSettings.TextSize, UiSystem.Current!.TextScale));
        Assert.True(world.Shown(panel.textSizeButtons[2].Child("Selected")));
        Assert.False(world.Shown(panel.textSizeButtons[0].Child("Selected")));
        Assert.True(title.EffectiveFontSize > 50f);

        // One tap on plus later gives 10, so a tap moves the volume by ten, and ten taps bring it
        // to zero from any start up to 100.
        for (var i = 0; i < 10; i++)
        {
            world.Tap(panel.musicSlider!.minus!);
            world.Step();
        }

        // Reaching zero also turns the music mute on, and the first step up from zero turns it off
        // again.
        Assert.Equal((0, true), (panel.musicSlider!.Value, StatsManager.GetBoolStatsValue(StatsType.BGMute)));
        world.Tap(panel.musicSlider.plus!);
        world.Step();
        Assert.Equal((10, false), (PlayerSettings.MusicVolume, StatsManager.GetBoolStatsValue(StatsType.BGMute)));

        // A press on the middle of a track sets half.
        world.Tap(panel.voicesSlider!);
        world.Step();
        Assert.Equal(50, PlayerSettings.VoicesVolume);

        // The effects mute set elsewhere shows as zero on its slider.
        StatsManager.SetBoolStatsValue(StatsType.ESMute, true);
        world.Step();
        // The mute stays on from here, which is why the effects slider is expected at 0 after the
        // restart too.
        Assert.Equal(0, panel.effectsSlider!.Value);

        world.Tap(panel.motionButton!);
        world.Step();
        Assert.True(PlayerSettings.ReducedMotion);
        Assert.True(world.Shown(panel.motionButton!.Child("Open")));

        world.NewRun();
        world.Until(() => world.ReadySignShown, "the ready sign on the second run");
        // The restart builds a new panel; the one used so far belongs to the first run.
        panel = world.Panel<SettingPanelScript>();
        OpenFromTheStartScreen(world, panel);
        Assert.Equal("en", MLSController.CurrentCulture);
        Assert.Equal("Settings", panel.Child("Window/Title").GetComponent<Label>()!.Text);
        Assert.Equal((150, 1.5f), (PlayerSettings.TextSize, UiSystem.Current!.TextScale));
        // 10 is left from the single tap on plus, 0 from the effects mute and 50 from the press on
        // the middle of the track.
        Assert.Equal((10, 0, 50), (panel.musicSlider!.Value, panel.effectsSlider!.Value, panel.voicesSlider!.Value));
        Assert.True(PlayerSettings.ReducedMotion);
    }

    [Fact]
    public async Task The_legal_entries_open_the_user_agreement_and_the_privacy_policy_pages()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        var panel = world.Panel<SettingPanelScript>();
        OpenFromTheStartScreen(world, panel);
        // This opener keeps a list of the addresses it is asked for, so the pages can be checked
        // there.
        var opened = ((NullUrlOpener)Application.UrlOpener).Opened;
        // Drops what start-up may have opened, so that the counts below start from zero.
        opened.Clear();

        world.Tap(panel.Child("Window/UserAgreement").GetComponent<Button>()!);
        // Waiting for the first page before the second tap fixes the order in which the list is
        // compared.
        world.Until(() => opened.Count == 1, "the user agreement page");
        world.Tap(panel.Child("Window/PrivacyPolicy").GetComponent<Button>()!);
        world.Until(() => opened.Count == 2, "the privacy policy page");
        // Gives a page opened twice time to show up as an extra entry.
        world.Seconds(1);

        Assert.Equal(
            [new Uri(world.Services.BaseAddress, "/useragreement.htm"), new Uri(world.Services.BaseAddress, "/yinsi.htm")],
            opened);
        Assert.True(world.Shown(panel.SceneObject));
    }
}
