/*
 * Checks that async methods awaiting frames, delays or outside tasks continue on the game loop.
 * Each test steps a headless host by hand, so frame numbers and elapsed time are exact. Walker
 * records the frame at which each part of its routine runs, and its waits carry the token that
 * ends them when the component is destroyed.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Routines;

namespace Tessamoor.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Walker : Behaviour
    {
        public List<(string, long)> Steps { get; } = [];

        public Task? Routine { get; private set; }

        protected override void Start() => Routine = Walk();

        private async Task Walk()
        {
            var clock = GameLoop.RequireCurrent.Clock;
            Steps.Add(("start", clock.FrameCount));
            await Frames.NextFrame(DestroyCancellationToken);
            Steps.Add(("next", clock.FrameCount));
            await Frames.Delay(0.5, cancellation: DestroyCancellationToken);
            Steps.Add(("delay", clock.FrameCount));
            // At 0.25 seconds a step this wait takes 40 frames, so from frame 4 it outlasts both
            // tests that use the walker.
            await Frames.Delay(10, cancellation: DestroyCancellationToken);
            Steps.Add(("never", clock.FrameCount));
        }
    }

    [Fact]
    public void Routines_resume_on_the_loop_at_the_frames_they_wait_for()
    {
        var walker = new SceneObject("walker").AddComponent<Walker>();

        _host.StepFrames(40, 0.25f);

        // Start runs in frame 1 and NextFrame resumes in frame 2. The delay of 0.5 seconds then
        // takes two steps of 0.25, which gives frame 4.
        Assert.Equal([("start", 1L), ("next", 2L), ("delay", 4L)], walker.Steps);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_routine()
    {
        var walker = new SceneObject("walker").AddComponent<Walker>();
        _host.StepFrames(5, 0.25f);

        EngineObject.Destroy(walker.SceneObject);
        _host.StepFrames(3, 0.25f);

        Assert.True(walker.Routine!.IsCanceled);
        Assert.DoesNotContain(walker.Steps, s => s.Item1 == "never");
    }

    [Fact]
    public void Awaiting_a_task_completed_elsewhere_resumes_on_the_loop()
    {
        int? resumedOn = null;
        var gate = new TaskCompletionSource();

        async Task Routine()
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var loopThread = Environment.CurrentManagedThreadId;
        // Posting starts the routine on the loop, so its await captures the loop's context.
        _host.Loop.MainQueue.Post(() => _ = Routine());
        _host.Step();
        var worker = new Thread(gate.SetResult);
        worker.Start();
        worker.Join();
        // The worker has finished by now, yet the continuation is only queued; it runs in the next
        // step, on the loop's thread.
        Assert.Null(resumedOn);

        _host.Step();
        Assert.Equal(loopThread, resumedOn);
    }
}
