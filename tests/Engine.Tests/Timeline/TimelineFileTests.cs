/*
 * Loads timeline files through a real AssetLoader and checks the tracks they yield, their playback
 * from a template and the messages for faulty files. Loading is asynchronous and moves on with the
 * frames of the headless host, so tests step the host until a handle is done and only then look at
 * its status. Loader builds a loader over the test's content folder with a converter for sounds,
 * and the test that asked for it disposes it. The host and the folder live as long as the test
 * instance.
 */
using System.Numerics;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Content;
using Tessamoor.Engine.Tests.Support;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Engine.Tests.Timeline;

public sealed class TimelineFileTests : IDisposable
{
    private const string TimelineKey = "Assets/Anim/reveal.timeline.json";
    private const string TemplateKey = "Assets/Prefab/Reveal.template.json";

    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new("Timeline");

    public TimelineFileTests()
    {
        // The playback test steps 1.1 s and then a whole duration at once; a lower limit on the
        // frame time would cut those steps short.
        _host.Clock.MaximumDeltaTime = 100f;
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// WavClips has to be among the converters because the chime track needs a playable clip, not
    /// the raw sound asset.
    /// </summary>
    private AssetLoader Loader() => new(
        new ContentSettings { ContentRoot = _folder.Root, CacheRoot = _folder.Cache, Converters = [new WavClips()] },
        EngineContentTypes.Register(new ContentTypeRegistry()));

    /// <summary>
    /// Returns once the operation is done, whether it succeeded or failed, so callers have to check
    /// the status before they use the result.
    /// </summary>
    private AssetHandle<T> Load<T>(AssetLoader loader, string key)
        where T : class
    {
        var handle = loader.LoadAssetAsync<T>(key);
        Assert.True(_host.StepFramesUntil(() => handle.IsDone), $"{key} never completed");
        return handle;
    }

    [Fact]
    public void A_timeline_file_loads_its_tracks_keys_and_sound_clip()
    {
        using var loader = Loader();
        var timeline = Load<TimelineAsset>(loader, TimelineKey);

        Assert.Equal(OperationStatus.Succeeded, timeline.Status);
        var asset = timeline.Result!;
        Assert.Equal(["show", "grow", "chime"], asset.Tracks.Select(t => t.Name));
        var show = Assert.IsType<ActivationTrack>(asset.Tracks[0]);
        Assert.Equal(PostPlaybackState.Active, show.PostPlaybackState);
        Assert.Equal((0.5, 2.0), (show.Clips[0].Start, show.Clips[0].End));
        var grow = Assert.IsType<TransformTrack>(asset.Tracks[1]);
        Assert.True(grow.RestoreOnStop);
        Assert.Equal(3, grow.LocalScale.Count);
        Assert.Equal(Engine.Animation.KeyInterpolation.Smooth, grow.LocalScale.Keys[1].Interpolation);
        var chime = Assert.IsType<AudioPlayableAsset>(Assert.IsType<AudioTrack>(asset.Tracks[2]).Clips[0].Asset);

        // A sound clip without a duration lasts as long as its sound.
        Assert.NotNull(chime.Clip);
        Assert.Equal(chime.Clip.Length, asset.Tracks[2].Clips[0].Duration, 6);
        // The timeline lasts until its latest end: 2 s for the first track, or 1 s plus the
        // sound's length. A sound of 0.5 s would give 2, one of 1.5 s would give 2.5.
        Assert.Equal(Math.Max(2.0, 1 + chime.Clip.Length), asset.Duration, 6);
    }

    [Fact]
    public void A_template_binds_the_file_s_tracks_by_name_and_plays_them()
    {
        using var loader = Loader();
        var handle = loader.InstantiateAsync(TemplateKey);
        Assert.True(_host.StepFramesUntil(() => handle.IsDone));
        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        var root = handle.Result!;
        var player = root.GetComponent<TimelinePlayer>()!;
        var lantern = root.Transform.Find("Lantern")!;
        var source = root.GetComponent<AudioSource>()!;

        player.Play();
        // The activation clip starts at 0.5, so at time 0 the lantern must be off.
        Assert.False(lantern.SceneObject.ActiveSelf);
        // At 1.1 s both the activation clip from 0.5 and the sound from 1 are running.
        _host.Step(1.1f);

        Assert.True(lantern.SceneObject.ActiveSelf);
        Assert.InRange(lantern.LocalScale.X, 0.5f, 2f);
        // The expected position is 2.2: a steady move of 4 units over 2 s, seen at 1.1 s.
        Assert.Equal(4f * 1.1f / 2f, lantern.LocalPosition.X, 2);
        Assert.True(source.IsPlaying);
        // The source must hold the very clip instance that the timeline asset refers to.
        Assert.Same(((AudioPlayableAsset)player.PlayableAsset!.Tracks[2].Clips[0].Asset).Clip, source.Clip);

        // Starting from 1.1 s, a step as long as the whole timeline is certain to pass its end.
        _host.Step((float)player.Duration);

        // Stopped at its end: the activation stays on, the transform returns to its pose before playback.
        Assert.Equal(TimelinePlayState.Stopped, player.State);
        Assert.True(lantern.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, lantern.LocalScale);
        Assert.Equal(Vector3.Zero, lantern.LocalPosition);
    }

    /// <summary>
    /// A row pairs the text of a faulty file with a fragment that the error message must contain.
    /// Where the fault concerns a name, type or time, the fragment repeats it, as in "two keys at 1
    /// s" for two scale keys with time 1.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{"tracks": [{"type": "NoSuchTrack", "name": "a"}]}""", "\"NoSuchTrack\" is not a registered track type" },
        { """{"tracks": [{"type": "ActivationTrack", "name": "a"}, {"type": "ActivationTrack", "name": "a"}]}""", "the track name \"a\" is used twice" },
        { """{"tracks": [{"type": "ActivationTrack"}]}""", "every track has a \"name\"" },
        { """{"tracks": [{"type": "ActivationTrack", "name": "a", "clips": [{"start": 1}]}]}""", "the clip needs a \"duration\"" },
        { """{"tracks": [{"type": "ActivationTrack", "name": "a", "clips": [{"start": -1, "duration": 1}]}]}""", "times are seconds from 0" },
        { """{"tracks": [{"type": "ActivationTrack", "name": "a", "clips": [{"type": "AudioPlayableAsset", "duration": 1}]}]}""", "cannot hold a AudioPlayableAsset" },
        { """{"tracks": [{"type": "PlayableTrack", "name": "a", "clips": [{"duration": 1}]}]}""", "has no usual clip" },
        { """{"tracks": [{"type": "TransformTrack", "name": "a", "post": "Active"}]}""", "\"post\" belongs to an ActivationTrack" },
        { """{"tracks": [{"type": "TransformTrack", "name": "a", "scale": [{"time": 0}]}]}""", "a key has a \"value\"" },
        { """{"tracks": [{"type": "TransformTrack", "name": "a", "scale": [{"time": 1, "value": [1, 1, 1]}, {"time": 1, "value": [2, 2, 2]}]}]}""", "two keys at 1 s" },
        { """{"tracks": [{"type": "AudioTrack", "name": "a", "clips": [{"fields": {"Clip": {"asset": "Assets/Sound/none.wav"}}}]}]}""", "there is no asset \"Assets/Sound/none.wav\"" },
        { """{"tracks": [], "speed": 2}""", "unknown member \"speed\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_timeline_file_fails_to_load_naming_the_fault(string json, string expected)
    {
        // The file has to be in the folder before the loader is asked for it.
        _folder.Write("Assets/Anim/broken.timeline.json", json);
        using var log = new CaptureSink();
        using var loader = Loader();

        var handle = Load<TimelineAsset>(loader, "Assets/Anim/broken.timeline.json");

        Assert.Equal(OperationStatus.Failed, handle.Status);
        // The fault arrives through the handle's exception; loading itself doesn't throw.
        Assert.Contains(expected, handle.OperationException!.Message, StringComparison.Ordinal);
    }

    private sealed class WavClips : IAssetConverter
    {
        /// <summary>
        /// Other assets are turned down here, which the cast in Convert relies on.
        /// </summary>
        public bool CanConvert(EngineObject raw) => raw is SoundAsset;

        public EngineObject Convert(EngineObject raw)
        {
            var sound = (SoundAsset)raw;
            // The stream is closed when Convert returns, so ReadClip has to take what it needs
            // from it before then.
            using var stream = new MemoryStream(sound.Bytes.ToArray(), writable: false);
            return WavReader.ReadClip(stream, sound.Name);
        }
    }
}
