/*
 * Drives the animation player frame by frame through a headless host and checks the pose after
 * each stretch of time. Most tests use GrowClip, whose scale x is four times the clip time, so the
 * scale tells which moment was sampled. NewPlayer builds an object whose player waits for an
 * explicit Play, and the host's steps then move time on, mostly by a quarter second. The remaining
 * tests cover curves on children and components, refused calls, activation and allocation.
 */
using System.Numerics;
using Tessamoor.Engine.Animation;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Player = Tessamoor.Engine.Animation.Animation;

namespace Tessamoor.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to exactly one second and the clip's end
    /// falls on a frame.
    /// </summary>
    private const float Quarter = 0.25f;

    /// <summary>
    /// Created anew for each test. Objects are not passed to it, yet its steps advance them, so it
    /// has to exist before a test builds its scene.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Scale x runs 0 to 4 over one second, linear.</summary>
    private static AnimationClip GrowClip(AnimationWrapMode wrap = AnimationWrapMode.Once)
    {
        // Scale x is 4 times the time in seconds: 0.25 s gives 1, 0.75 s gives 3. The empty path
        // addresses the player's own object.
        var clip = new AnimationClip("grow") { wrapMode = wrap };
        clip.SetCurve(string.Empty, TransformProperty.LocalScale, VectorCurve.Linear(0f, Vector3.Zero, 1f, new Vector3(4f, 0f, 0f)));
        return clip;
    }

    /// <summary>
    /// Automatic play is off unless asked for, so time starts at the test's own Play call. The clip
    /// is assigned after the component is added and can then be looked up by its name, as in
    /// player["grow"].
    /// </summary>
    private static Player NewPlayer(AnimationClip clip, bool playAutomatically = false)
    {
        var player = new SceneObject("animated").AddComponent<Player>();
        player.playAutomatically = playAutomatically;
        player.clip = clip;
        return player;
    }

    private static float ScaleX(Player player) => player.Transform.LocalScale.X;

    /// <summary>
    /// The first case runs forward from 0 to 1, the second backward from 1 to 0. After three
    /// quarters of a second they stand at scale 3 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 4f, 1f)]
    [InlineData(1f, -1f, 0f, 0f)]
    public void Playing_once_reaches_the_end_it_runs_towards_at_the_clip_length_and_stops_there(float startNormalized, float speed, float endScale, float endNormalized)
    {
        var player = NewPlayer(GrowClip());
        var state = player["grow"]!;
        state.normalizedTime = startNormalized;
        state.speed = speed;

        Assert.True(player.Play());
        // The starting pose is applied by Play itself, before any frame has run: scale 0 forward,
        // 4 backward.
        Assert.Equal(4f * startNormalized, ScaleX(player), 4);

        _host.StepFrames(3, Quarter);
        Assert.True(player.isPlaying);
        Assert.Equal(4f * (startNormalized + (speed * 0.75f)), ScaleX(player), 4);

        // The fourth quarter completes the second. The end pose must be applied in the same frame
        // in which playing stops.
        _host.Step(Quarter);
        Assert.False(player.isPlaying);
        Assert.False(state.isPlaying);
        Assert.Equal(endScale, ScaleX(player), 4);
        Assert.Equal(endNormalized, state.normalizedTime, 4);

        // More frames must neither move the pose nor wrap it round.
        _host.StepFrames(2, Quarter);
        Assert.Equal(endScale, ScaleX(player), 4);
    }

    [Fact]
    public void Time_moves_from_the_frame_after_play_even_when_play_is_called_inside_an_update()
    {
        var player = NewPlayer(GrowClip());
        player.SceneObject.AddComponent<PlayOnFirstUpdate>();

        // Play is called in the middle of this frame. If the frame's time counted already, the
        // scale would be 1 here instead of 0.
        _host.Step(Quarter);
        Assert.True(player.isPlaying);
        Assert.Equal(0f, ScaleX(player), 4);

        _host.Step(Quarter);
        Assert.Equal(1f, ScaleX(player), 4);
    }

    [Fact]
    public void Replaying_a_clip_that_ran_out_starts_it_over_but_playing_it_while_playing_does_not()
    {
        var player = NewPlayer(GrowClip());
        player.Play();
        _host.StepFrames(4, Quarter);
        Assert.False(player.isPlaying);

        // The clip ran out, so Play starts again at time 0 and poses at once: the scale drops from
        // 4 to 0 without a step.
        player.Play();
        Assert.Equal(0f, ScaleX(player), 4);
        _host.StepFrames(2, Quarter);
        // Called at 0.5 s while still playing. One more quarter gives 0.75 s and scale 3; a
        // restart would give 1.
        player.Play();
        _host.Step(Quarter);

        Assert.Equal(3f, ScaleX(player), 4);
    }

    [Fact]
    public void Stop_rewinds_every_state_and_keeps_the_pose()
    {
        var player = NewPlayer(GrowClip());
        player.Play();
        _host.StepFrames(2, Quarter);

        player.Stop();
        _host.Step(Quarter);

        // Time is back at 0 but the scale remains 2, the pose of 0.5 s: stopping does not sample
        // the clip again, nor does the frame after it.
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player["grow"]!.time);
        Assert.Equal(2f, ScaleX(player), 4);
    }

    [Fact]
    public void Playing_one_clip_stops_and_rewinds_the_other()
    {
        var player = NewPlayer(GrowClip());
        var shrink = new AnimationClip("shrink");
        // Runs from 9 to 0 over two seconds, so one quarter-second frame is an eighth of it and
        // leaves 9 × 0.875 = 7.875. The grow clip could not reach that value.
        shrink.SetCurve(string.Empty, TransformProperty.LocalScale, VectorCurve.Linear(0f, new Vector3(9f, 0f, 0f), 2f, Vector3.Zero));
        player.AddClip(shrink, "shrink");
        // Without a name this plays the default clip, grow.
        player.Play();
        _host.Step(Quarter);

        Assert.True(player.Play("shrink"));
        _host.Step(Quarter);

        Assert.False(player.IsPlaying("grow"));
        Assert.Equal(0f, player["grow"]!.time);
        Assert.True(player.IsPlaying("shrink"));
        Assert.Equal(9f * 0.875f, ScaleX(player), 4);
    }

    /// <summary>
    /// With a clip of one second, 5 quarters are 1.25 s: Loop wraps to 0.25 s, scale 1, while
    /// PingPong is on its way back at 0.75 s, scale 3. Nine quarters bring PingPong to 0.25 s on
    /// its second way forward. ClampForever holds scale 4 and, unlike Once, still counts as
    /// playing.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrapMode.Loop, 5, 1f, true)]
    [InlineData(AnimationWrapMode.Loop, 7, 3f, true)]
    [InlineData(AnimationWrapMode.PingPong, 5, 3f, true)]
    [InlineData(AnimationWrapMode.PingPong, 9, 1f, true)]
    [InlineData(AnimationWrapMode.ClampForever, 9, 4f, true)]
    public void Wrap_modes_pose_by_where_their_time_falls_in_the_clip(AnimationWrapMode wrap, int quarters, float expectedScale, bool stillPlaying)
    {
        var player = NewPlayer(GrowClip(wrap));
        player.Play();

        _host.StepFrames(quarters, Quarter);

        Assert.Equal(expectedScale, ScaleX(player), 4);
        Assert.Equal(stillPlaying, player.isPlaying);
    }

    [Fact]
    public void A_clip_plays_backwards_from_its_start_when_looping_with_negative_speed()
    {
        var player = NewPlayer(GrowClip(AnimationWrapMode.Loop));
        player["grow"]!.speed = -1f;
        player.Play();

        _host.Step(Quarter);

        // Time goes from 0 to -0.25 s, which wraps to 0.75 s and so scale 3. Clamping at the start
        // would leave 0.
        Assert.Equal(3f, ScaleX(player), 4);
    }

    [Fact]
    public void Time_is_game_time()
    {
        var player = NewPlayer(GrowClip());
        player.Play();
        // Two quarter-second frames at half speed make 0.25 s of game time, hence scale 1;
        // unscaled time would give 2.
        _host.Clock.TimeScale = 0.5f;

        _host.StepFrames(2, Quarter);

        Assert.Equal(1f, ScaleX(player), 4);
    }

    [Fact]
    public void Curves_reach_children_by_path_and_component_floats()
    {
        var clip = new AnimationClip("fade");
        // Paths are object names joined by slashes, counted from the player's object, which is not
        // named itself. The objects below must carry exactly these names.
        clip.SetCurve<SpriteRenderer>("body/face", FloatProperties.ColorAlpha, FloatCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("body", TransformProperty.LocalPosition, VectorCurve.Linear(0f, Vector3.Zero, 1f, new Vector3(0f, 8f, 0f)));
        var player = NewPlayer(clip);
        var body = new SceneObject("body");
        body.Transform.SetParent(player.Transform);
        var face = new SceneObject("face");
        face.Transform.SetParent(body.Transform);
        var sprite = face.AddComponent<SpriteRenderer>();

        player.Play();
        _host.Step(Quarter);

        // A quarter of the way alpha has fallen from 1 to 0.75 and the body has risen by 8 × 0.25
        // = 2. The last check shows that the body's curve did not land on the player's own
        // transform.
        Assert.Equal(0.75f, sprite.Color.A, 4);
        Assert.Equal(2f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(Vector3.Zero, player.Transform.LocalPosition);
    }

    [Fact]
    public void Ui_alphas_are_animatable_on_graphics_and_canvas_groups()
    {
        var clip = new AnimationClip("fade");
        // Both components sit on the same object under the same empty path; the component type and
        // property name keep their curves apart. They run in opposite directions, so a mix-up
        // would swap 0.25 and 0.75.
        clip.SetCurve<Image>(string.Empty, FloatProperties.ColorAlpha, FloatCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve<CanvasGroup>(string.Empty, FloatProperties.Alpha, FloatCurve.Linear(0f, 1f, 1f, 0f));
        var holder = new SceneObject("panel", new RectTransform());
        var image = holder.AddComponent<Image>();
        var group = holder.AddComponent<CanvasGroup>();
        var player = holder.AddComponent<Player>();
        player.clip = clip;

        player.Play();
        _host.Step(Quarter);

        Assert.Equal(0.25f, image.Color.A, 4);
        Assert.Equal(0.75f, group.Alpha, 4);
    }

    [Fact]
    public void Naming_a_property_the_component_does_not_have_fails_at_once()
    {
        var clip = new AnimationClip();

        // Three mismatches: a made-up name, a component without a colour alpha, and an Image asked
        // for the name that belongs to CanvasGroup. They must fail when the curve is set, not
        // later when the clip plays.
        Assert.Throws<ArgumentException>(() => clip.SetCurve<SpriteRenderer>(string.Empty, "color.q", FloatCurve.Linear(0f, 0f, 1f, 1f)));
        Assert.Throws<ArgumentException>(() => clip.SetCurve<Camera>(string.Empty, FloatProperties.ColorAlpha, FloatCurve.Linear(0f, 0f, 1f, 1f)));
        Assert.Throws<ArgumentException>(() => clip.SetCurve<Image>(string.Empty, FloatProperties.Alpha, FloatCurve.Linear(0f, 0f, 1f, 1f)));
        // A refused curve must leave nothing behind in the clip.
        Assert.Empty(clip.FloatCurves);
    }

    [Fact]
    public void Playing_on_an_inactive_object_warns_and_does_nothing()
    {
        // Has to exist before the Play calls, so that it receives their warnings.
        using var log = new CaptureSink();
        var player = NewPlayer(GrowClip());
        player.SceneObject.SetActive(false);

        Assert.False(player.Play());
        // An unknown clip name on an inactive object is also refused without throwing. The two
        // refusals are to leave two warnings in all.
        Assert.False(player.Play("missing"));

        Assert.False(player.isPlaying);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Playing_automatically_starts_the_default_clip_when_enabled()
    {
        var holder = new SceneObject("animated");
        // The object is inactive while the player gets its clip, so that enabling happens with the
        // clip in place. playAutomatically is left untouched, which makes this a check of its
        // default as well.
        holder.SetActive(false);
        var player = holder.AddComponent<Player>();
        player.clip = GrowClip();

        holder.SetActive(true);
        _host.Step(Quarter);

        Assert.True(player.isPlaying);
        // The first frame after activation already moves time: 0.25 s, scale 1.
        Assert.Equal(1f, ScaleX(player), 4);
    }

    [Fact]
    public void A_disabled_player_holds_its_time_until_enabled_again()
    {
        var player = NewPlayer(GrowClip());
        player.Play();
        _host.Step(Quarter);

        player.Enabled = false;
        _host.StepFrames(2, Quarter);
        player.Enabled = true;
        _host.Step(Quarter);

        // A quarter second before and one after make 0.5 s, scale 2. Had time run on during the
        // two disabled frames, the clip would have ended at 4.
        Assert.Equal(2f, ScaleX(player), 4);
    }

    [Fact]
    public void A_steadily_playing_clip_allocates_nothing_per_frame()
    {
        // PingPong does not run out, so the player stays busy for all 330 frames. The clip mixes
        // scale, rotation and a component float to put each kind of curve in the measured loop.
        var clip = GrowClip(AnimationWrapMode.PingPong);
        clip.SetCurve<SpriteRenderer>(string.Empty, FloatProperties.ColorAlpha, FloatCurve.Linear(0f, 1f, 1f, 0f));
        var rotation = new VectorCurve();
        rotation.AddKey(0f, Vector3.Zero, KeyInterpolation.Smooth);
        rotation.AddKey(0.5f, new Vector3(0f, 0f, 90f), KeyInterpolation.Smooth);
        rotation.AddKey(1f, Vector3.Zero);
        clip.SetCurve(string.Empty, TransformProperty.LocalEulerAngles, rotation);
        var player = NewPlayer(clip);
        var sprite = player.SceneObject.AddComponent<SpriteRenderer>();
        player.Play();
        // Warm-up: one-time allocations of the first frames must happen before the measurement
        // starts.
        _host.StepFrames(30);

        // The counter covers the current thread alone, so test runs on other threads do not
        // disturb it. Nothing but the steps may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(player.isPlaying);
        // Shows that the curves really were applied; a player that did nothing would pass the
        // allocation check too.
        Assert.NotEqual(1f, sprite.Color.A);
    }

    /// <summary>
    /// Calls Play from inside a frame's update, which a test body cannot do between steps.
    /// </summary>
    private sealed class PlayOnFirstUpdate : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            // Without this flag Play would be called every frame and would start the clip over
            // once it had run out.
            if (!_done)
            {
                _done = true;
                GetComponent<Player>()!.Play();
            }
        }
    }
}
