/*
 * Checks how audio sources keep time, volume and voice state when frames are stepped by hand and
 * no sound device is needed. xUnit builds a new instance of the class for each test, so each
 * starts with its own host, its own recording backend and voice ids counting from 1. A test makes
 * a source, plays it, steps the host by quarter seconds, then compares the source's state with the
 * calls and volumes the backend wrote down. Volume changes and stops are often read without a
 * further step, because they reach the backend at once.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // Quarter-second frames add up exactly in binary, so positions compare exactly.
    private const float Quarter = 0.25f;

    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioBackend _backend = new();

    public AudioSourceTests()
    {
        // The host already exists here, as field initialisers run before the constructor body. The
        // backend must be in place before a source plays, or its voice would be created where the
        // tests cannot see it.
        AudioSystem.Of(_host.Loop).Backend = _backend;
    }

    public void Dispose() => _host.Dispose();

    // Four frames a second: the clip lasts exactly the given seconds.
    private static AudioClip Clip(string name, double seconds) => new(name, (long)(seconds * 4), 1, 4);

    /// <summary>
    /// Adds the component first and assigns the clip afterwards, which does not start it, so a test
    /// calls Play itself. Volume stays at its default of 1, which the expected volumes rely on.
    /// </summary>
    private AudioSource NewSource(AudioClip? clip = null, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void A_non_looping_clip_plays_until_its_length_has_passed_and_not_longer()
    {
        var source = NewSource(Clip("one", 1.0));
        source.Play();

        _host.StepFrames(3, Quarter);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75, source.Time);

        // The fourth frame brings the time to 1.0, the clip's full length: the source stops, its
        // time returns to 0 and its voice is released.
        _host.Step(Quarter);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
        // The list is compared whole, so a missing Release or a second Stop would fail. Volume
        // updates do not appear in it, as the backend keeps them in Volumes.
        Assert.Equal(["Create 1 one", "Play 1 0 once", "Stop 1", "Release 1"], _backend.Calls);
        Assert.Equal(0, AudioSystem.Of(_host.Loop).SoundingSourceCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var source = NewSource(Clip("bed", 1.0), loop: true);
        source.Play();

        // Ten frames are 2.5 seconds, two and a half rounds of a one-second clip, so the time
        // wraps to 0.5.
        _host.StepFrames(10, Quarter);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time);
        Assert.DoesNotContain(_backend.Calls, c => c.StartsWith("Stop", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_keeps_the_position_and_un_pause_continues_from_it()
    {
        var source = NewSource(Clip("line", 1.0));
        source.Play();
        _host.StepFrames(2, Quarter);

        source.Pause();
        // Two seconds pass while paused, twice the clip's length, so a position that kept moving
        // would have run past the end.
        _host.StepFrames(8, Quarter);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5, source.Time);

        source.UnPause();
        _host.Step(Quarter);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75, source.Time);

        _host.Step(Quarter);
        Assert.False(source.IsPlaying);
        Assert.Contains("Pause 1", _backend.Calls);
        Assert.Contains("Resume 1", _backend.Calls);
    }

    [Fact]
    public void Play_one_shot_sounds_for_its_own_length_beside_the_main_clip_and_stop_reaches_it()
    {
        var source = NewSource();
        source.Volume = 0.5f;
        // With no main clip, IsPlaying is true for the one-shot alone and Clip stays null. The
        // voice's volume is the source's 0.5 times the shot's own 0.5, so 0.25.
        source.PlayOneShot(Clip("blip", 0.5), 0.5f);
        Assert.True(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.Equal(0.25f, _backend.Volumes[1]);

        _host.StepFrames(2, Quarter);
        Assert.False(source.IsPlaying);

        source.Clip = Clip("music", 4.0);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("blip", 0.5));
        // Four frames are one second: the half-second blip has run out, while the looping music
        // still sounds and keeps IsPlaying true.
        _host.StepFrames(4, Quarter);
        Assert.True(source.IsPlaying);
        Assert.Equal("music", source.Clip.Name);

        source.Stop();
        Assert.False(source.IsPlaying);
        // Voice 1 was the first blip, so the music got 2 and the second blip 3.
        Assert.Contains("Stop 2", _backend.Calls);
    }

    [Fact]
    public void Sound_follows_unscaled_time_so_a_stopped_game_clock_does_not_hold_it_back()
    {
        var source = NewSource(Clip("one", 1.0));
        source.Play();
        // Only the scaled clock stands still; four frames of 0.25 must still carry the one-second
        // clip to its end.
        _host.Clock.TimeScale = 0f;

        _host.StepFrames(4, Quarter);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_silences_the_voice_while_time_still_moves()
    {
        var source = NewSource(Clip("one", 1.0));
        source.Play();
        source.Mute = true;
        _host.Step(Quarter);

        Assert.Equal(0f, _backend.Volumes[1]);
        Assert.Equal(0.25, source.Time);

        source.Mute = false;
        // The voice's volume is worked out again as soon as a factor changes, without a step: 1
        // from the source times 0.5 from the listener.
        AudioSystem.Of(_host.Loop).ListenerVolume = 0.5f;
        Assert.Equal(0.5f, _backend.Volumes[1]);
    }

    [Fact]
    public void A_volume_fade_on_a_sounding_source_allocates_nothing_per_step()
    {
        var source = NewSource(Clip("music", 4.0), loop: true);
        // Both voices exist and have a volume before the count starts, so their set-up cost stays
        // out of it. The recording backend must not allocate either: its SetVolume overwrites an
        // entry whose key is already there.
        source.Play();
        source.PlayOneShot(Clip("blip", 2.0), 0.5f);
        source.Volume = 1f;

        // A music fade sets the volume once a frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs 101 values from 1 down to exactly 0. No frame is stepped, so only the setter and
        // its path to the backend are measured.
        for (var i = 0; i <= 100; i++)
        {
            source.Volume = 1f - (i / 100f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0f, _backend.Volumes[1]);
        Assert.Equal(0f, _backend.Volumes[2]);
    }

    [Fact]
    public void An_enabled_listener_sets_the_overall_volume_and_gives_it_back_when_disabled()
    {
        var source = NewSource(Clip("one", 1.0));
        source.Volume = 0.8f;
        source.Play();

        var listener = new SceneObject("ears").AddComponent<AudioListener>();
        // The source's 0.8 times the listener's 0.5 gives 0.4; disabling the listener takes its
        // factor away again.
        listener.Volume = 0.5f;
        Assert.Equal(0.4f, _backend.Volumes[1]);

        listener.Enabled = false;
        Assert.Equal(0.8f, _backend.Volumes[1]);
    }

    [Fact]
    public void An_inactive_source_cannot_play_and_deactivating_one_stops_it()
    {
        var source = NewSource(Clip("one", 1.0));
        source.SceneObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        // Not even a voice was created, which is why the later Play gets id 1.
        Assert.Empty(_backend.Calls);

        source.SceneObject.SetActive(true);
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Contains("Release 1", _backend.Calls);
    }

    [Fact]
    public void Play_on_awake_starts_a_template_copy_but_not_the_template()
    {
        // A detached object does not wake, so the template stays silent even with a clip.
        // Instantiating wakes the copy, which starts by itself, and both refer to the same clip
        // object.
        var template = SceneObject.CreateDetached("template");
        var original = template.AddComponent<AudioSource>();
        original.Clip = Clip("one", 1.0);
        Assert.False(original.IsPlaying);

        var copy = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;

        Assert.True(copy.IsPlaying);
        Assert.Same(original.Clip, copy.Clip);
    }

    [Fact]
    public void A_position_set_while_stopped_is_where_play_begins()
    {
        var source = NewSource(Clip("one", 1.0));
        // The start position counts towards the time, 0.5 + 0.25 = 0.75, and is also handed to the
        // backend.
        source.Time = 0.5;
        source.Play();
        _host.Step(Quarter);
        Assert.Equal(0.75, source.Time);
        Assert.Contains("Play 1 0.5 once", _backend.Calls);
    }

    [Fact]
    public void A_failing_backend_does_not_change_what_the_game_sees()
    {
        // The backend fails from its first call on, so the state must come from the source's own
        // timekeeping: two quarter-second frames still end the half-second clip.
        AudioSystem.Of(_host.Loop).Backend = new ThrowingBackend();
        var source = NewSource(Clip("one", 0.5));
        source.Play();
        Assert.True(source.IsPlaying);

        _host.StepFrames(2, Quarter);
        Assert.False(source.IsPlaying);
    }

    private sealed class ThrowingBackend : IAudioBackend
    {
        public AudioVoice CreateVoice(AudioClip clip) => throw new InvalidOperationException("no device");

        public void Play(AudioVoice voice, double fromSeconds, bool loop) => throw new InvalidOperationException("no device");

        public void Pause(AudioVoice voice) => throw new InvalidOperationException("no device");

        public void Resume(AudioVoice voice) => throw new InvalidOperationException("no device");

        public void Stop(AudioVoice voice) => throw new InvalidOperationException("no device");

        public void SetVolume(AudioVoice voice, float volume) => throw new InvalidOperationException("no device");

        public void SetPitch(AudioVoice voice, float pitch) => throw new InvalidOperationException("no device");

        public void Release(AudioVoice voice) => throw new InvalidOperationException("no device");

        public bool TryGetPosition(AudioVoice voice, out double seconds) => throw new InvalidOperationException("no device");
    }
}
