/*
 * Checks the observable that AsObservable makes of a tween or a sequence: it starts on
 * subscription, gives a value at the start and one at the end, then completes, and disposing the
 * subscription stops it. Time moves only when a test steps the GameHost, in frames of 0.1 seconds,
 * so results can be tied to exact frame numbers.
 */
using System.Reactive;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class TweenAsObserverbleTests : IDisposable
{
    private readonly GameHost _game = new();
    private float _value;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs for 0.5 s of delay plus two loops of 1 s, 2.5 s in all or 25 frames of 0.1 s. In each
    /// loop the value rises by 1 per frame.
    /// </summary>
    private Tweener<float> MakeTween() => Tween.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2);

    [Fact]
    public void The_tween_waits_for_a_subscriber_and_the_stream_ends_after_delay_and_all_loops()
    {
        var stream = MakeTween().AsObservable();
        // Ten frames without a subscriber must leave the value alone; they also move the start to
        // frame 10.
        _game.StepFrames(10, 0.1f);
        Assert.Equal(0f, _value);

        var events = new List<(string Kind, float Value, long Frame)>();
        stream.Subscribe(
            _ => events.Add(("value", _value, _game.Clock.FrameCount)),
            () => events.Add(("done", _value, _game.Clock.FrameCount)));
        Assert.Equal([("value", 0f, 10L)], events);

        _game.StepFrames(30, 0.1f);

        Assert.Equal(3, events.Count);
        // Frame 10 plus 25 frames is 35, and the last value and the completion arrive in that same
        // frame.
        Assert.Equal(("value", 35L), (events[1].Kind, events[1].Frame));
        Assert.Equal(("done", 35L), (events[2].Kind, events[2].Frame));
        Assert.Equal(10f, events[1].Value, 3);
    }

    [Fact]
    public void Disposing_early_stops_the_tween_where_it_is()
    {
        var tween = MakeTween();
        var subscription = tween.AsObservable().Subscribe();
        _game.StepFrames(10, 0.1f);
        var reached = _value;

        subscription.Dispose();
        _game.StepFrames(20, 0.1f);

        // Ten frames are 1 s; less the 0.5 s delay, the tween has run half a loop and stands near
        // 5. The range allows one frame either way.
        Assert.InRange(reached, 4f, 6f);
        Assert.Equal(reached, _value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_sequence_is_wrapped_the_same_way()
    {
        var sequence = Tween.Sequence().AppendInterval(0.3f).Append(Tween.To(() => _value, v => _value = v, 1f, 0.2f));
        var seen = new List<Unit>();
        var completed = false;
        sequence.AsObservable().Subscribe(seen.Add, () => completed = true);

        // An interval of 0.3 s and a tween of 0.2 s need five frames, so after four the sequence
        // is still running.
        _game.StepFrames(4, 0.1f);
        Assert.False(completed);
        _game.Step(0.1f);

        Assert.Equal(2, seen.Count);
        Assert.True(completed);
        Assert.Equal(1f, _value, 3);
    }
}
