/*
 * Times three recurring costs on one headless host: draining the dispatcher with nothing queued,
 * publishing an event to ten empty handlers, and stepping a frame with 1,000 behaviours. Setup
 * installs the game hooks before it creates the objects and subscribers, then steps three frames
 * before it fetches the dispatcher. The benchmarks share that host, so the idle objects exist
 * during all of them.
 */
using BenchmarkDotNet.Attributes;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Bench;

/// <summary>Steady-state costs of the loop's hot paths.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;
    private MainThreadDispatcher _dispatcher = null!;
    private Action _drain = null!;

    /// <summary>
    /// Overrides nothing, so a frame shows the cost of having behaviours rather than of their work.
    /// </summary>
    private sealed class Idle : Behaviour;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameHooks.Install(_host.Loop);
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject($"idle {i}").AddComponent<Idle>();
        }

        for (var i = 0; i < 10; i++)
        {
            EventBus.Receive().Subscribe(static _ => { });
        }

        _host.StepFrames(3);
        _dispatcher = MainThreadDispatcher.Instance!;
        var update = typeof(MainThreadDispatcher).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // Update is not public, so it is found by reflection once and bound to a delegate; the
        // benchmark then pays for a delegate call instead of a reflective invoke.
        _drain = update.CreateDelegate<Action>(_dispatcher);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "dispatcher drain, empty queue")]
    public void DrainEmptyQueue() => _drain();

    [Benchmark(Description = "bus publish to ten subscribers")]
    public void PublishToTen() => EventBus.Publish(new EventMessage(EventMessageType.BaseEventType, BaseEventType.ObjectStart));

    [Benchmark(Description = "one frame, 1,000 idle behaviours")]
    public void IdleFrame() => _host.Step();
}
