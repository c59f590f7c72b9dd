/*
 * Checks how activation, transform, audio and custom tracks drive the objects bound to them. The
 * tests build an asset, create a player with NewPlayer, bind a target with SetBinding, then call
 * Play and mostly advance time in quarter-second host steps. Play itself evaluates the start time,
 * so some tests assert right after it without stepping. Two private types at the end record the
 * binding a track hands to its clips.
 */
using System.Numerics;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Engine.Tests.Timeline;

public sealed class TrackTests : TimelineTestBase
{
    [Fact]
    public void An_activation_track_shows_its_object_exactly_inside_its_clips()
    {
        var asset = new TimelineAsset { FixedDuration = 3 };
        var track = asset.AddTrack(new ActivationTrack());
        track.AddActiveClip(0.5, 0.5);
        track.AddActiveClip(1.0, 0.5);
        track.AddActiveClip(2.0, 0.5);
        var shown = new SceneObject("shown");
        var player = NewPlayer(asset);
        player.SetBinding(track, shown);

        // The first sample is taken after Play and before any step, so index i holds the state at
        // i * 0.25 and the list ends with 12 entries.
        var seen = new List<bool>();
        player.Play();
        seen.Add(shown.ActiveSelf);
        for (var i = 0; i < 11; i++)
        {
            Host.Step(Quarter);
            seen.Add(shown.ActiveSelf);
        }

        // Times 0, 0.25 ... 2.75: adjacent clips leave no gap at 1.0, the clip end at 1.5 and 2.5 is exclusive.
        Assert.Equal([false, false, true, true, true, true, false, false, true, true, false, false], seen);
    }

    /// <summary>
    /// Columns are the post-playback state, the active flag before Play and the flag expected after
    /// Stop. The first three rows start from the opposite of the expected result, so an object that
    /// was merely put back would fail them. Revert needs both starting values to show that it
    /// restores what was there.
    /// </summary>
    public static TheoryData<PostPlaybackState, bool, bool> AfterStop => new()
    {
        { PostPlaybackState.LeaveAsIs, false, true },
        { PostPlaybackState.Active, false, true },
        { PostPlaybackState.Inactive, true, false },
        { PostPlaybackState.Revert, false, false },
        { PostPlaybackState.Revert, true, true },
    };

    [Theory]
    [MemberData(nameof(AfterStop))]
    public void Stopping_leaves_the_object_as_the_post_playback_state_says(PostPlaybackState post, bool activeBefore, bool activeAfter)
    {
        var asset = new TimelineAsset { FixedDuration = 2 };
        var track = asset.AddTrack(new ActivationTrack { PostPlaybackState = post });
        track.AddActiveClip(0, 1);
        var target = new SceneObject("target");
        target.SetActive(activeBefore);
        var player = NewPlayer(asset);
        player.SetBinding(track, target);
        player.Play();
        // Time 0.25 lies inside the clip [0, 1), so the object is active whatever it was before.
        // Stop therefore happens in mid-clip, where the post-playback state alone decides the
        // outcome.
        Host.Step(Quarter);
        Assert.True(target.ActiveSelf);

        player.Stop();

        Assert.Equal(activeAfter, target.ActiveSelf);
    }

    [Fact]
    public void A_transform_track_interpolates_between_keys_and_holds_beyond_them()
    {
        var asset = new TimelineAsset();
        var track = asset.AddTrack(new TransformTrack());
        track.LocalPosition.AddKey(0.5f, new Vector3(0, 0, 0));
        track.LocalPosition.AddKey(1.5f, new Vector3(10, -4, 0));
        track.LocalScale.AddKey(0.5f, Vector3.One);
        track.LocalScale.AddKey(1.5f, new Vector3(3, 3, 1));
        track.LocalEulerAngles.AddKey(0.5f, Vector3.Zero);
        track.LocalEulerAngles.AddKey(1.5f, new Vector3(0, 0, 90));
        var moved = new SceneObject("moved");
        var player = NewPlayer(asset, TimelineWrapMode.Hold);
        player.SetBinding(track, moved);
        // With no FixedDuration the length comes from the last key, at 1.5.
        Assert.Equal(1.5, asset.Duration);

        player.Play();
        // Time 0.25 is before the first key at 0.5, so the first key's value applies.
        Host.Step(Quarter);
        Assert.Equal(Vector3.Zero, moved.Transform.LocalPosition);

        // Time is now 0.75, a quarter of the way from 0.5 to 1.5. Position is (10, -4) * 0.25 =
        // (2.5, -1), scale is 1 + 2 * 0.25 = 1.5 and the angle is 90 * 0.25 = 22.5.
        Host.StepFrames(2, Quarter);
        Assert.Equal(new Vector3(2.5f, -1f, 0), moved.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), moved.Transform.LocalScale);
        Assert.Equal(22.5f, moved.Transform.LocalEulerAngles.Z, 3);

        // Six more steps pass the end at 1.5. Hold wrapping keeps the last key's pose applied.
        Host.StepFrames(6, Quarter);
        Assert.Equal(new Vector3(10, -4, 0), moved.Transform.LocalPosition);
    }

    [Fact]
    public void An_audio_track_plays_its_sound_at_the_clip_start_and_stops_it_at_the_end()
    {
        var asset = new TimelineAsset { FixedDuration = 3 };
        var track = asset.AddTrack(new AudioTrack());
        var clip = new AudioClip("sting", 8, 1, 4);
        track.AddSound(clip, 0.5, duration: 1);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        var player = NewPlayer(asset);
        // The scene object is bound rather than the AudioSource, so the track has to find the
        // component on it.
        player.SetBinding(track, source.SceneObject);

        player.Play();
        Host.Step(Quarter);
        Assert.False(source.IsPlaying);

        Host.Step(Quarter);
        Assert.True(source.IsPlaying);
        Assert.Same(clip, source.Clip);

        // Pausing the player must pause the sound too. No time passes before Resume, so the
        // timeline continues from 0.5 and four steps take it to 1.5, the end of the clip.
        player.Pause();
        Assert.True(source.IsPaused);
        player.Resume();
        Host.StepFrames(4, Quarter);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Starting_part_way_into_a_sound_starts_the_sound_part_way()
    {
        var asset = new TimelineAsset { FixedDuration = 3 };
        var track = asset.AddTrack(new AudioTrack());
        track.AddSound(new AudioClip("voice", 8, 1, 4), 0.5);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        var player = NewPlayer(asset);
        player.SetBinding(track, source);
        // Playback begins at 1.25 inside a clip that starts at 0.5, so the sound must start at
        // 1.25 - 0.5 = 0.75.
        player.InitialTime = 1.25;

        player.Play();

        Assert.True(source.IsPlaying);
        Assert.Equal(0.75, source.Time);
    }

    [Fact]
    public void A_binding_of_the_wrong_kind_is_resolved_to_the_wanted_component_or_dropped()
    {
        var asset = new TimelineAsset { FixedDuration = 1 };
        var seen = new List<object?>();
        var track = asset.AddTrack(new TransformBoundTrack());
        // The clip starts at 0, so Play alone triggers the probe and no host step is needed.
        track.CreateClip(new BindingProbe(seen), 0, 1);
        var target = new SceneObject("target");
        var player = NewPlayer(asset);

        player.SetBinding(track, target);
        player.Play();
        player.Stop();
        // A timeline asset has no Transform to resolve to, so the second Play delivers null
        // instead of the mismatched object.
        player.SetBinding(track, asset);
        player.Play();

        Assert.Equal([target.Transform, null], seen);
    }

    /// <summary>
    /// Asks for a Transform, which makes the player convert a bound SceneObject before the clips
    /// see it.
    /// </summary>
    private sealed class TransformBoundTrack() : TrackAsset("focus")
    {
        public override Type BindingType => typeof(Transform);
    }

    private sealed class BindingProbe(List<object?> seen) : PlayableAsset
    {
        public override PlayableBehaviour CreatePlayable(TimelinePlayer owner) => new Probe(seen);

        private sealed class Probe(List<object?> seen) : PlayableBehaviour
        {
            /// <summary>
            /// Appends to the list owned by the test, so the entries from both plays end up side by
            /// side in order.
            /// </summary>
            public override void OnBehaviourPlay(in PlayableFrame frame) => seen.Add(frame.Binding);
        }
    }
}
