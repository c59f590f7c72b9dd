/*
 * Listens to the game through the audio channels on the sound player's scene object. The music
 * tests enter or finish a level, wait out the change of music and read the name of the looping
 * channel that plays. The voice test walks through a level's dialogue, finds the other channel
 * that carries the current line's clip, and times it frame by frame against the typing.
 */
using Tessamoor.App.Autoplay;
using Tessamoor.Engine.Audio;
using Tessamoor.Game.Level;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Settings;
using Tessamoor.Game.Stats;

namespace Tessamoor.App.Tests;

/// <summary>Music and voices in the real game, headless, with the shipped content.</summary>
public sealed class SoundInGameTests
{
    // A change fades out for a second, waits a second and fades in for a second.
    private const double SwitchSeconds = 3.2;

    private static SoundManager.SoundPlayer Player => SoundManager.Player ?? throw new InvalidOperationException("No sound player.");

    private static IEnumerable<AudioSource> Channels => Player.SceneObject.GetComponents<AudioSource>();

    /// <summary>The music heard: the looping channel that plays.</summary>
    private static string? Music => Channels.SingleOrDefault(c => c.Loop && c.IsPlaying)?.Clip?.Name;

    [Theory]
    [InlineData("lv03", "music_chapter1")]
    [InlineData("lv06", "music_chapter2")]
    [InlineData("lv10", "music_chapter3")]
    public async Task The_front_page_has_its_own_bed_and_a_level_plays_the_bed_of_its_chapter(string level, string bed)
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        Assert.Equal("music_menu", Music);

        using var opening = new LevelOpening(level);
        world.Until(() => LevelOpening.LevelShown, $"{level} shown");
        // The change takes three seconds and 0.2 are spare; read any earlier, the old music,
        // silence or a half-faded volume could be found.
        world.Seconds(SwitchSeconds);

        Assert.Equal(level, LevelManager.CurrentLevel!.ID);
        Assert.Equal(bed, Music);
        // Full volume shows that the fade-in has finished, not merely begun.
        Assert.Equal(1f, Channels.Single(c => c.Loop && c.IsPlaying).Volume);
    }

    [Fact]
    public async Task The_finish_panel_brings_the_finish_bed_and_staying_in_the_level_brings_the_chapters_back()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();

        using var bot = new Autoplayer(new AutoplayTarget("lv01"));
        var report = AutoplayRun.Play(world.Host.Loop, bot);
        // The finish music is only due after a passed level, so the run must report exactly one
        // level, and that one passed.
        Assert.True(Assert.Single(report.Levels).Passed);
        world.Seconds(SwitchSeconds);
        Assert.Equal("music_finish", Music);

        LevelManager.ReplayLevel();
        world.Seconds(SwitchSeconds);
        Assert.Equal("music_chapter1", Music);
    }

    [Theory]
    [InlineData("zh-CN")]
    [InlineData("en")]
    public async Task Each_dialogue_line_speaks_with_its_own_voice_until_its_typing_ends_and_follows_the_voices_volume_not_the_effects_mute(string language)
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        using var opening = new LevelOpening("lv05");
        // The text controller appears during start-up. The language can be set only once it
        // exists, and must be set before the first line chooses its voice.
        world.Until(() => Game.Mls.MLSController.Instance is not null, "the texts");
        Assert.True(Game.Mls.MLSController.Instance!.SetLanguage(language));
        world.ToReadyStartScreen();
        world.Until(() => LevelManager.CurrentLevelState == LevelManager.LevelState.Talking, "the first line");

        var lines = LevelManager.CurrentLevel!.Stage1Dialogue;
        for (var i = 0; i < lines.Length; i++)
        {
            // Checks the index as well as the typing, so that the line before cannot be taken for
            // this one.
            world.Until(() => LevelManager.currentDialogueIndex == i && DialogueRootScript.Instance!.Typing, $"line {i + 1} typing");
            var box = DialogueRootScript.Instance!;
            var voice = box.CurrentVoice;
            // A voice clip bears the name of its line's DialogueContent, which ties each line to
            // its own recording.
            Assert.Equal(lines[i].DialogueContent.ToString(), voice?.Name);
            // Exactly one channel may play this clip; a voice started twice fails here.
            var channel = Assert.Single(Channels, c => !c.Loop && c.IsPlaying && ReferenceEquals(c.Clip, voice));
            Assert.Equal(0.7f, channel.Volume);

            // The voice and the typing end together, within a frame or two.
            var typingEnded = -1;
            var voiceEnded = -1;
            // -1 stands for not ended yet. The loop runs until both ends are seen, and 900 frames
            // bound it if one never comes.
            for (var frame = 0; frame < 900 && (typingEnded < 0 || voiceEnded < 0); frame++)
            {
                world.Step();
                if (typingEnded < 0 && !box.Typing)
                {
                    typingEnded = frame;
                }

                if (voiceEnded < 0 && !channel.IsPlaying)
                {
                    voiceEnded = frame;
                }
            }

            // Has to come before the subtraction, because a remaining -1 would give a meaningless
            // difference.
            Assert.True(typingEnded >= 0 && voiceEnded >= 0, $"line {i + 1}: typing ended at frame {typingEnded}, voice at {voiceEnded}");
            // Typing that ends at frame 120 allows the voice to end from frame 118 to 122.
            Assert.InRange(voiceEnded - typingEnded, -2, 2);
            // Once is enough for the volume rules. The voice has ended by now, but its channel
            // must still take a new volume at once, with no frame in between.
            if (i == 0)
            {
                StatsManager.SetBoolStatsValue(StatsType.ESMute, true);
                Assert.Equal(0.7f, channel.Volume);
                StatsManager.SetBoolStatsValue(StatsType.ESMute, false);
                PlayerSettings.SetVoicesVolume(0);
                Assert.Equal(0f, channel.Volume);
                // Back to the maximum, at which the lines that follow are again expected at 0.7.
                PlayerSettings.SetVoicesVolume(PlayerSettings.MaxVolume);
            }

            // Moves on to the next line, which the wait at the top of the loop then looks for;
            // after the last line nothing more is awaited.
            LevelManager.DialogueClick();
        }
    }
}
