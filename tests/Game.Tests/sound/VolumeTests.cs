/*
 * Drives the player's volume settings against a started sound run and reads back the channels'
 * actual volumes. One long test goes through the states in order, each step relying on the volumes
 * and mute stats left by the one before.
 */
using Tessamoor.Game.Settings;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Sound;

public sealed class VolumeTests : IDisposable
{
    private readonly SoundRun _run = new SoundRun().Started();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Effects_voices_and_music_follow_their_own_volume_and_an_effects_or_music_volume_of_zero_is_its_mute_stat()
    {
        _run.Step(8);
        _run.Manager.PlayEffectSound(SoundRun.Chime, true);
        _run.Player.PlayVoice(_run.ClipOf(SoundRun.Buzz));
        var (effect, voice) = (_run.Player.EffectChannels[0], _run.Player.EffectChannels[1]);

        PlayerSettings.SetEffectsVolume(50);
        PlayerSettings.SetVoicesVolume(20);
        PlayerSettings.SetMusicVolume(40);
        // Effects and voices are scaled by 0.7 and music by 1: 0.7 × 50% = 0.35, 0.7 × 20% = 0.14
        // and 1 × 40% = 0.4.
        Assert.Equal((0.35f, 0.14f, 0.4f), (effect.Volume, voice.Volume, _run.Music.Volume), new VolumeComparer());

        PlayerSettings.SetEffectsVolume(0);
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.ESMute));
        Assert.Equal(0f, effect.Volume);
        Assert.Equal(0.14f, voice.Volume, 0.001f);

        // A mute stat set elsewhere reads as zero; cleared with the stored volume at zero, the slider comes back full.
        _run.Mute(StatsType.BGMute, true);
        Assert.Equal((0, 0f), (PlayerSettings.MusicVolume, _run.Music.Volume));
        _run.Mute(StatsType.ESMute, false);
        Assert.Equal(PlayerSettings.MaxVolume, PlayerSettings.EffectsVolume);
        Assert.Equal(0.7f, effect.Volume, 0.001f);

        // Music is still muted by the stat set above, so this shows that a volume above zero
        // clears the mute.
        PlayerSettings.SetMusicVolume(60);
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.BGMute));
        Assert.Equal(0.6f, _run.Music.Volume, 0.001f);
    }

    private sealed class VolumeComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 0.001f && MathF.Abs(x.Item2 - y.Item2) < 0.001f && MathF.Abs(x.Item3 - y.Item3) < 0.001f;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps the rule that
        /// equal values share a hash code.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
