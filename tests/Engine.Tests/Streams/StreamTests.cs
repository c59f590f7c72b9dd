/*
 * Checks how messages, frame streams and reactive values reach their subscribers. Each test
 * subscribes, then publishes, writes or steps the loop, and compares what was recorded with the
 * exact expected sequence. Frames advance only when a test steps the headless host, so frame
 * counts are predictable. The broker is reached through a static default, while the host belongs
 * to the test instance.
 */
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Engine.Tests.Streams;

public sealed class StreamTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so frame counts start afresh; the
    /// expected frame number 2 below depends on that.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed record Ping(int N);

    [Fact]
    public void The_broker_delivers_in_subscription_order_without_replay_and_survives_a_failing_subscriber()
    {
        using var log = new CaptureSink();
        var seen = new List<string>();
        // Published before anyone subscribes, so an "a0" or "c0" in the list would mean that the
        // broker replays old messages.
        MessageBroker.Default.Publish(new Ping(0));
        MessageBroker.Default.Receive<Ping>().Subscribe(p => seen.Add($"a{p.N}"));
        MessageBroker.Default.Receive<Ping>().Subscribe(_ => throw new InvalidOperationException("bad subscriber"));
        MessageBroker.Default.Receive<Ping>().Subscribe(p => seen.Add($"c{p.N}"));
        MessageBroker.Default.Receive<string>().Subscribe(s => seen.Add(s));

        MessageBroker.Default.Publish(new Ping(1));

        // "c1" shows that the throwing subscriber, which stands between the two recorders, did not
        // stop delivery; its exception turns up as a single logged error instead.
        Assert.Equal(["a1", "c1"], seen);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Observe_on_main_thread_moves_delivery_out_of_the_publishers_call()
    {
        var delivered = new List<long>();
        MessageBroker.Default.Receive<Ping>().ObserveOnMainThread().Subscribe(_ => delivered.Add(_host.Clock.FrameCount));

        _host.Step();
        // The message is published after frame 1, so nothing arrives inside this call; the next
        // step delivers it and records frame count 2.
        MessageBroker.Default.Publish(new Ping(1));
        Assert.Empty(delivered);

        _host.Step();
        Assert.Equal([2L], delivered);
    }

    [Fact]
    public void Subscriptions_added_to_an_object_end_when_it_is_destroyed()
    {
        var obj = new SceneObject("owner");
        var count = 0;
        var destroyed = false;
        FrameStreams.EveryUpdate().Subscribe(_ => count++).AddTo(obj);
        obj.OnDestroyAsObservable().Subscribe(_ => destroyed = true);

        _host.StepFrames(2);
        EngineObject.Destroy(obj);
        _host.Step();
        _host.StepFrames(3);

        // Two frames before Destroy plus the one stepped right after it make 3; the last three
        // frames add nothing because the subscription has ended.
        Assert.Equal(3, count);
        Assert.True(destroyed);

        var late = false;
        // Subscribing after the destruction still notifies, and does so within the Subscribe call.
        obj.OnDestroyAsObservable().Subscribe(_ => late = true);
        Assert.True(late);
    }

    [Fact]
    public void A_reactive_property_replays_its_value_and_skips_equal_writes()
    {
        var property = new ReactiveProperty<int>(1);
        var seen = new List<int>();
        property.Subscribe(seen.Add);

        property.Value = 1;
        property.Value = 2;
        property.SetValueAndForceNotify(2);
        property.Dispose();
        property.Value = 3;

        // The first 1 is the replay on subscribing and the second 2 is the forced notification.
        // The equal write of 1 and the write of 3 after Dispose leave no trace.
        Assert.Equal([1, 2, 2], seen);
    }

    [Fact]
    public void A_reactive_collection_reports_additions_insertions_removals_and_clears()
    {
        var list = new ReactiveCollection<string>();
        var events = new List<string>();
        list.ObserveAdd().Subscribe(e => events.Add($"+{e.Index}:{e.Value}"));
        list.ObserveRemove().Subscribe(e => events.Add($"-{e.Index}:{e.Value}"));
        list.ObserveReplace().Subscribe(e => events.Add($"={e.Index}:{e.OldValue}>{e.NewValue}"));
        list.ObserveReset().Subscribe(n => events.Add($"reset {n}"));

        list.Add("a");
        list.Add("c");
        list.Insert(1, "b");
        list.Remove("a");
        list[0] = "B";
        list.Clear();

        // Indices are those at the time of each change: removing "a" leaves b, c, so index 0 then
        // replaces "b". The reset carries the count before clearing, here 2.
        Assert.Equal(["+0:a", "+1:c", "+1:b", "-0:a", "=0:b>B", "reset 2"], events);
    }
}
