/*
 * Checks the pool of channels that plays sound effects beside the background music. Requests go
 * through the manager to the player, which takes a free channel or adds one, and the tests read
 * the result from EffectChannels and the recorded backend calls. The run is started in the field
 * initializer, so the opening music already holds its own channel. Time moves only when a test
 * steps the run, a quarter of a second per step.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Sound;

public sealed class EffectTests : IDisposable
{
    private readonly SoundRun _run = new SoundRun().Started();

    public void Dispose() => _run.Dispose();

    private IReadOnlyList<AudioSource> Channels => _run.Player.EffectChannels;

    /// <summary>
    /// The buzz ends within two steps while the chime plays on, so the next buzz must go to index
    /// 1. Four steps later both channels are free and the chime takes index 0, the first free one,
    /// leaving index 1 silent.
    /// </summary>
    [Fact]
    public void The_pool_grows_only_when_every_channel_plays_and_reuses_the_first_free_one()
    {
        _run.Manager.PlayEffectSound(SoundRun.Chime, false);
        _run.Manager.PlayEffectSound(SoundRun.Buzz, false);
        Assert.Equal(2, Channels.Count);
        Assert.All(Channels, c => Assert.True(c.IsPlaying));

        _run.Step(2);
        Assert.False(Channels[1].IsPlaying);
        _run.Manager.PlayEffectSound(SoundRun.Buzz, false);
        Assert.Equal(2, Channels.Count);
        Assert.Same(_run.ClipOf(SoundRun.Buzz), Channels[1].Clip);

        _run.Step(4);
        _run.Manager.PlayEffectSound(SoundRun.Chime, false);

        Assert.Equal(2, Channels.Count);
        Assert.True(Channels[0].IsPlaying);
        Assert.False(Channels[1].IsPlaying);
        Assert.All(Channels, c => Assert.False(c.Loop));
        Assert.All(Channels, c => Assert.NotSame(_run.Music, c));
    }

    public static TheoryData<string> Stoppers => ["by its clip", "all"];

    /// <summary>
    /// Ten steps are far longer than one pass of the buzz, so only looping can keep index 0 busy,
    /// and the chime has to open a second channel. Stopping by id ends the buzz alone; stopping all
    /// ends the chime too. The music plays on in both cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_looping_effect_keeps_its_channel_until_it_is_stopped(string stopper)
    {
        _run.Manager.PlayEffectSound(SoundRun.Buzz, true);
        _run.Step(10);
        Assert.True(Channels[0].IsPlaying);
        _run.Manager.PlayEffectSound(SoundRun.Chime, false);
        Assert.Equal(2, Channels.Count);

        if (stopper == "all")
        {
            _run.Player.StopAllEffectSound();
        }
        else
        {
            _run.Player.StopEffectSound(SoundRun.Buzz);
        }

        Assert.False(Channels[0].IsPlaying);
        Assert.Equal(stopper != "all", Channels[1].IsPlaying);
        Assert.True(_run.Music.IsPlaying);
    }

    /// <summary>
    /// The buzz has a clip but no channel holds it, while 4242 has no clip at all. Neither may stop
    /// the looping chime, and playing 4242 must not add a channel.
    /// </summary>
    [Fact]
    public void Stopping_a_clip_no_channel_holds_or_an_unknown_id_changes_nothing()
    {
        _run.Manager.PlayEffectSound(SoundRun.Chime, true);

        _run.Player.StopEffectSound(SoundRun.Buzz);
        _run.Player.StopEffectSound(4242);
        _run.Manager.PlayEffectSound(4242, false);
        _run.Step();

        Assert.Single(Channels);
        Assert.True(Channels[0].IsPlaying);
    }

    [Fact]
    public void Effect_mute_silences_every_channel_at_once_and_clearing_it_restores_their_volume()
    {
        // Four steps finish the one-second fade of the opening music, so its volume is 1 when it
        // is compared below.
        _run.Step(4);
        _run.Manager.PlayEffectSound(SoundRun.Chime, true);
        _run.Manager.PlayEffectSound(SoundRun.Buzz, true);
        Assert.All(Channels, c => Assert.Equal(0.7f, c.Volume));

        _run.Mute(StatsType.ESMute, true);
        Assert.All(Channels, c => Assert.Equal(0f, c.Volume));
        // A channel made while the mute is on must start silent too, and must come up to 0.7 with
        // the others once the mute is cleared.
        _run.Manager.PlayEffectSound(SoundRun.Click, false);
        Assert.Equal(0f, Channels[2].Volume);
        Assert.Equal(1f, _run.Music.Volume);

        _run.Mute(StatsType.ESMute, false);
        Assert.All(Channels, c => Assert.Equal(0.7f, c.Volume));
        Assert.All(Channels, c => Assert.True(c.IsPlaying));
    }

    /// <summary>
    /// The music took backend channel 1 at start-up, so the click is created as channel 2. It is
    /// over after a single step, which shows that it does not loop.
    /// </summary>
    [Fact]
    public void The_click_sound_plays_the_catalogue_click_once_on_an_effect_channel()
    {
        _run.Manager.PlayClickSound();

        var channel = Assert.Single(Channels);
        Assert.Same(_run.ClipOf(SoundRun.Click), channel.Clip);
        Assert.False(channel.Loop);
        Assert.Contains("Create 2 click", _run.Backend.Calls);
        Assert.Contains("Play 2 0 once", _run.Backend.Calls);
        Assert.Equal(0.7f, _run.Backend.Volumes[2]);

        _run.Step();
        Assert.False(channel.IsPlaying);
    }

    /// <summary>
    /// Start-up publishes the manager in FlowServices, so flow nodes can play effects without a
    /// reference to the sound code.
    /// </summary>
    [Fact]
    public void Flow_nodes_reach_the_effects_through_the_started_manager()
    {
        Assert.Same(_run.Manager, FlowServices.EffectSounds);
        FlowServices.EffectSounds!.PlayEffectSound(SoundRun.Buzz, false);

        Assert.Same(_run.ClipOf(SoundRun.Buzz), Assert.Single(Channels).Clip);
    }

    /// <summary>
    /// The record holds just an id and is handed no manager, so it has to reach the running player
    /// by itself.
    /// </summary>
    [Fact]
    public void A_clip_id_record_plays_its_sound_as_an_effect()
    {
        new AudioClipID(SoundRun.Chime).PlayAsEffectSound(loop: true);

        var channel = Assert.Single(Channels);
        Assert.Same(_run.ClipOf(SoundRun.Chime), channel.Clip);
        Assert.True(channel.Loop);
    }
}
