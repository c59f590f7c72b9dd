/*
 * Checks the background music over time: opening fade, switching, muting, pausing and ids without
 * a clip. Each test starts a SoundRun, steps it by quarter seconds and uses Frames to note the
 * volume and the sounding clip after every step. Four steps make one second, which is the length
 * of a fade and of the silence between two pieces. Settings that act on start-up must be made
 * before Started is called.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Sound;

public sealed class MusicTests : IDisposable
{
    private readonly SoundRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>After each quarter-second frame: the music volume and the clip that sounds (null when silent).</summary>
    private List<(float Volume, string? Sounding)> Frames(int count)
    {
        var seen = new List<(float, string?)>();
        for (var i = 0; i < count; i++)
        {
            _run.Step();
            seen.Add((_run.Music.Volume, _run.Music.IsPlaying ? _run.Music.Clip?.Name : null));
        }

        return seen;
    }

    /// <summary>
    /// Before the first step the music already plays, at volume 0. At t = 0.25 the ease gives 1 -
    /// 0.75 * 0.75 = 0.4375, and at t = 0.5 it gives 0.75. The fifth frame shows that the volume
    /// then holds.
    /// </summary>
    [Fact]
    public void Start_up_makes_a_persistent_player_and_fades_the_opening_music_in_with_the_default_ease()
    {
        _run.Started();

        var holder = _run.Player.SceneObject;
        Assert.Equal("SoundPlayer", holder.Name);
        Assert.Same(_run.Stats.Loop.Scenes.DontDestroyOnLoadScene, holder.Scene);
        Assert.True(_run.Music.Loop);
        Assert.Equal(0f, _run.Music.Volume);
        Assert.True(_run.Music.IsPlaying);

        // Out-quad over one second: 1 - (1 - t)^2.
        Assert.Equal(
            [(0.4375f, "menu"), (0.75f, "menu"), (0.9375f, "menu"), (1f, "menu"), (1f, "menu")],
            Frames(5));
    }

    /// <summary>
    /// Eight steps let the opening fade finish first. Then come four frames of falling volume, a
    /// second without sound at whose end the new clip starts at volume 0, and four frames of rising
    /// volume.
    /// </summary>
    [Fact]
    public void A_switch_fades_out_linearly_changes_the_clip_waits_a_second_and_fades_the_new_music_in()
    {
        _run.Started();
        _run.Step(8);

        _run.Player.SwitchBackgroundMusic(SoundRun.Level);

        Assert.Equal(
            [
                (0.75f, "menu"), (0.5f, "menu"), (0.25f, "menu"), (0f, null),
                (0f, null), (0f, null), (0f, null), (0f, "level"),
                (0.25f, "level"), (0.5f, "level"), (0.75f, "level"), (1f, "level"), (1f, "level"),
            ],
            Frames(13));
    }

    /// <summary>
    /// Two steps bring the volume down to 0.5. The second switch fades from there, not from 1, so
    /// its first frame is 0.5 * 0.75 = 0.375. Sixteen frames outlast the twelve a full switch
    /// takes, so a surviving first switch would show up.
    /// </summary>
    [Fact]
    public void A_switch_during_a_running_switch_replaces_it_so_only_the_newest_music_starts()
    {
        _run.Started();
        _run.Step(8);

        _run.Player.SwitchBackgroundMusic(SoundRun.Level);
        _run.Step(2);
        _run.Player.SwitchBackgroundMusic(SoundRun.Menu);
        var frames = Frames(16);

        Assert.DoesNotContain(frames, f => f.Sounding == "level");
        Assert.Equal((1f, "menu"), frames[^1]);
        Assert.Equal(0.375f, frames[0].Volume);
    }

    /// <summary>
    /// The mute comes on one frame into the fade and lasts six more, by which time the fade has
    /// ended. Clearing it gives 1 rather than the 0.4375 at which it was set, so the fade runs on
    /// beneath the mute.
    /// </summary>
    [Fact]
    public void Music_mute_silences_the_channel_even_while_it_fades_and_clearing_it_restores_the_fade_level()
    {
        _run.Started();
        _run.Step();

        _run.Mute(StatsType.BGMute, true);
        var muted = Frames(6);
        _run.Mute(StatsType.BGMute, false);

        Assert.All(muted, f => Assert.Equal((0f, "menu"), f));
        Assert.Equal(1f, _run.Music.Volume);
    }

    [Fact]
    public void Starting_with_music_muted_plays_silently_until_the_mute_is_cleared()
    {
        _run.Mute(StatsType.BGMute, true);
        _run.Started();

        var frames = Frames(8);
        Assert.All(frames, f => Assert.Equal((0f, "menu"), f));

        // No step follows, so clearing the mute must reach both the source and the backend's
        // channel 1 at once.
        _run.Mute(StatsType.BGMute, false);
        Assert.Equal(1f, _run.Music.Volume);
        Assert.Equal(1f, _run.Backend.Volumes[1]);
    }

    /// <summary>
    /// Six steps play 1.5 seconds, the four paused steps add nothing, and the step after resuming
    /// brings the position to 1.75.
    /// </summary>
    [Fact]
    public void Resuming_paused_music_continues_where_it_was_paused()
    {
        _run.Started();
        _run.Step(6);

        _run.Player.PauseBackgroundMusic();
        _run.Step(4);
        Assert.False(_run.Music.IsPlaying);
        _run.Player.ResumeBackgroundMusic();
        _run.Step();

        Assert.True(_run.Music.IsPlaying);
        Assert.Equal(1.75, _run.Music.Time);
    }

    /// <summary>
    /// The clip must be looked up before a switch begins to fade; otherwise an unknown id would
    /// silence the current music. Twelve frames cover the length of a whole switch.
    /// </summary>
    [Fact]
    public void Music_ids_without_a_clip_change_nothing()
    {
        _run.Started();
        _run.Step(8);

        _run.Player.PlayBackgroundMusic(4242);
        _run.Player.SwitchBackgroundMusic(4242);
        var frames = Frames(12);

        Assert.All(frames, f => Assert.Equal((1f, "menu"), f));
    }

    [Fact]
    public void Without_a_catalogue_entry_for_the_opening_music_start_up_stays_silent()
    {
        // The opening id is read at start-up, so it is changed before Started. The player must
        // exist even without music, since effects need it too.
        _run.Manager.InitBackgroundMusicId = 4242;
        _run.Started();
        _run.Step(4);

        Assert.False(_run.Music.IsPlaying);
        Assert.DoesNotContain(_run.Backend.Calls, c => c.StartsWith("Play", StringComparison.Ordinal));
        Assert.True(EngineObject.IsAlive(SoundManager.Player));
    }
}
