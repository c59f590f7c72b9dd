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
    private const float Quarter = 0.25f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Scale x runs 0 to 4 over one second, linear.</summary>
    private static AnimationClip GrowClip(AnimationWrapMode wrap = AnimationWrapMode.Once)
    {
        var clip = new AnimationClip("grow") { wrapMode = wrap };
        clip.SetCurve(string.Empty, TransformProperty.LocalScale, VectorCurve.Linear(0f, Vector3.Zero, 1f, new Vector3(4f, 0f, 0f)));
        return clip;
    }

    private static Player NewPlayer(AnimationClip clip, bool playAutomatically = false)
    {
        var player = new SceneObject("animated").AddComponent<Player>();
        player.playAutomatically = playAutomatically;
        player.clip = clip;
        return player;
    }

    private static float ScaleX(Player player) => player.Transform.LocalScale.X;

    [Theory]
    [InlineData(0f, 1f, 4f, 1f)]
    [InlineData(1f, -1f, 0f, 0f)]
    public void PlayingOnceReachesTheEndItRunsTowardsAtTheClipLengthAndStopsThere(float startNormalized, float speed, float endScale, float endNormalized)
    {
        var player = NewPlayer(GrowClip());
        var state = player["grow"]!;
        state.normalizedTime = startNormalized;
        state.speed = speed;

        Assert.True(player.Play());
        Assert.Equal(4f * startNormalized, ScaleX(player), 4);

        _host.StepFrames(3, Quarter);
        Assert.True(player.isPlaying);
        Assert.Equal(4f * (startNormalized + (speed * 0.75f)), ScaleX(player), 4);

        _host.Step(Quarter);
        Assert.False(player.isPlaying);
        Assert.False(state.isPlaying);
        Assert.Equal(endScale, ScaleX(player), 4);
        Assert.Equal(endNormalized, state.normalizedTime, 4);

        _host.StepFrames(2, Quarter);
        Assert.Equal(endScale, ScaleX(player), 4);
    }

    [Fact]
    public void TimeMovesFromTheFrameAfterPlayEvenWhenPlayIsCalledInsideAnUpdate()
    {
        var player = NewPlayer(GrowClip());
        player.SceneObject.AddComponent<PlayOnFirstUpdate>();

        _host.Step(Quarter);
        Assert.True(player.isPlaying);
        Assert.Equal(0f, ScaleX(player), 4);

        _host.Step(Quarter);
        Assert.Equal(1f, ScaleX(player), 4);
    }

    [Fact]
    public void ReplayingAClipThatRanOutStartsItOverButPlayingItWhilePlayingDoesNot()
    {
        var player = NewPlayer(GrowClip());
        player.Play();
        _host.StepFrames(4, Quarter);
        Assert.False(player.isPlaying);

        player.Play();
        Assert.Equal(0f, ScaleX(player), 4);
        _host.StepFrames(2, Quarter);
        player.Play();
        _host.Step(Quarter);

        Assert.Equal(3f, ScaleX(player), 4);
    }

    [Fact]
    public void StopRewindsEveryStateAndKeepsThePose()
    {
        var player = NewPlayer(GrowClip());
        player.Play();
        _host.StepFrames(2, Quarter);

        player.Stop();
        _host.Step(Quarter);

        Assert.False(player.isPlaying);
        Assert.Equal(0f, player["grow"]!.time);
        Assert.Equal(2f, ScaleX(player), 4);
    }

    [Fact]
    public void PlayingOneClipStopsAndRewindsTheOther()
    {
        var player = NewPlayer(GrowClip());
        var shrink = new AnimationClip("shrink");
        shrink.SetCurve(string.Empty, TransformProperty.LocalScale, VectorCurve.Linear(0f, new Vector3(9f, 0f, 0f), 2f, Vector3.Zero));
        player.AddClip(shrink, "shrink");
        player.Play();
        _host.Step(Quarter);

        Assert.True(player.Play("shrink"));
        _host.Step(Quarter);

        Assert.False(player.IsPlaying("grow"));
        Assert.Equal(0f, player["grow"]!.time);
        Assert.True(player.IsPlaying("shrink"));
        Assert.Equal(9f * 0.875f, ScaleX(player), 4);
    }

    [Theory]
    [InlineData(AnimationWrapMode.Loop, 5, 1f, true)]
    [InlineData(AnimationWrapMode.Loop, 7, 3f, true)]
    [InlineData(AnimationWrapMode.PingPong, 5, 3f, true)]
    [InlineData(AnimationWrapMode.PingPong, 9, 1f, true)]
    [InlineData(AnimationWrapMode.ClampForever, 9, 4f, true)]
    public void WrapModesPoseByWhereTheirTimeFallsInTheClip(AnimationWrapMode wrap, int quarters, float expectedScale, bool stillPlaying)
    {
        var player = NewPlayer(GrowClip(wrap));
        player.Play();

        _host.StepFrames(quarters, Quarter);

        Assert.Equal(expectedScale, ScaleX(player), 4);
        Assert.Equal(stillPlaying, player.isPlaying);
    }

    [Fact]
    public void AClipPlaysBackwardsFromItsStartWhenLoopingWithNegativeSpeed()
    {
        var player = NewPlayer(GrowClip(AnimationWrapMode.Loop));
        player["grow"]!.speed = -1f;
        player.Play();

        _host.Step(Quarter);

        Assert.Equal(3f, ScaleX(player), 4);
    }

    [Fact]
    public void TimeIsGameTime()
    {
        var player = NewPlayer(GrowClip());
        player.Play();
        _host.Clock.TimeScale = 0.5f;

        _host.StepFrames(2, Quarter);

        Assert.Equal(1f, ScaleX(player), 4);
    }

    [Fact]
    public void CurvesReachChildrenByPathAndComponentFloats()
    {
        var clip = new AnimationClip("fade");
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

        Assert.Equal(0.75f, sprite.Color.A, 4);
        Assert.Equal(2f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(Vector3.Zero, player.Transform.LocalPosition);
    }

    [Fact]
    public void UiAlphasAreAnimatableOnGraphicsAndCanvasGroups()
    {
        var clip = new AnimationClip("fade");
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
    public void NamingAPropertyTheComponentDoesNotHaveFailsAtOnce()
    {
        var clip = new AnimationClip();

        Assert.Throws<ArgumentException>(() => clip.SetCurve<SpriteRenderer>(string.Empty, "color.q", FloatCurve.Linear(0f, 0f, 1f, 1f)));
        Assert.Throws<ArgumentException>(() => clip.SetCurve<Camera>(string.Empty, FloatProperties.ColorAlpha, FloatCurve.Linear(0f, 0f, 1f, 1f)));
        Assert.Throws<ArgumentException>(() => clip.SetCurve<Image>(string.Empty, FloatProperties.Alpha, FloatCurve.Linear(0f, 0f, 1f, 1f)));
        Assert.Empty(clip.FloatCurves);
    }

    [Fact]
    public void PlayingOnAnInactiveObjectWarnsAndDoesNothing()
    {
        using var log = new CaptureSink();
        var player = NewPlayer(GrowClip());
        player.SceneObject.SetActive(false);

        Assert.False(player.Play());
        Assert.False(player.Play("missing"));

        Assert.False(player.isPlaying);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void PlayingAutomaticallyStartsTheDefaultClipWhenEnabled()
    {
        var holder = new SceneObject("animated");
        holder.SetActive(false);
        var player = holder.AddComponent<Player>();
        player.clip = GrowClip();

        holder.SetActive(true);
        _host.Step(Quarter);

        Assert.True(player.isPlaying);
        Assert.Equal(1f, ScaleX(player), 4);
    }

    [Fact]
    public void ADisabledPlayerHoldsItsTimeUntilEnabledAgain()
    {
        var player = NewPlayer(GrowClip());
        player.Play();
        _host.Step(Quarter);

        player.Enabled = false;
        _host.StepFrames(2, Quarter);
        player.Enabled = true;
        _host.Step(Quarter);

        Assert.Equal(2f, ScaleX(player), 4);
    }

    [Fact]
    public void ASteadilyPlayingClipAllocatesNothingPerFrame()
    {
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
        _host.StepFrames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(player.isPlaying);
        Assert.NotEqual(1f, sprite.Color.A);
    }

    private sealed class PlayOnFirstUpdate : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            if (!_done)
            {
                _done = true;
                GetComponent<Player>()!.Play();
            }
        }
    }
}
