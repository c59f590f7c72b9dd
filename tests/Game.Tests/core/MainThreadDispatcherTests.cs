/*
 * Checks when and in what order tasks posted to MainThreadDispatcher run, and what happens when
 * one throws or the dispatcher is destroyed. Tests post closures that record a value or a frame
 * number, then step the host by hand, so the frame of each run can be compared exactly.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Core;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly CaptureSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void Tasks_posted_before_the_dispatcher_exists_run_at_its_first_frame()
    {
        var ran = new List<long>();
        MainThreadDispatcher.PostTask(() => ran.Add(_game.Clock.FrameCount));

        _game.Step();

        // No code here creates the dispatcher, yet the task runs in frame 1 and the object is then
        // found in the scene that survives scene changes.
        Assert.Equal([1L], ran);
        var dispatcher = SceneObject.Find(nameof(MainThreadDispatcher));
        Assert.NotNull(dispatcher);
        Assert.Equal(Engine.Core.SceneCollection.DontDestroyOnLoadName, dispatcher.Scene!.Name);
    }

    [Fact]
    public void A_throwing_task_is_logged_in_two_lines_and_the_others_run_in_order()
    {
        var ran = new List<string>();
        var target = new ThrowingTarget();
        MainThreadDispatcher.PostTask(() => ran.Add("A"));
        MainThreadDispatcher.PostTask(target.Throw);
        MainThreadDispatcher.PostTask(() => ran.Add("C"));

        _game.Step();

        // C still runs in the same step, so the exception stops only its own task. The first error
        // line carries the target's ToString text, the second the exception with the dispatcher as
        // context.
        Assert.Equal(["A", "C"], ran);
        var errors = _log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Equal(ThrowingTarget.Description, errors[0].Message);
        Assert.IsType<MainThreadDispatcher>(errors[1].Context);
        Assert.IsType<InvalidOperationException>(errors[1].Exception);
    }

    [Fact]
    public void A_task_posted_by_a_running_task_waits_for_the_next_frame()
    {
        var ran = new List<(string, long)>();
        _game.Step();
        MainThreadDispatcher.PostTask(() =>
        {
            ran.Add(("first", _game.Clock.FrameCount));
            MainThreadDispatcher.PostTask(() => ran.Add(("second", _game.Clock.FrameCount)));
        });

        _game.StepFrames(2);

        // The opening Step is frame 1, so the outer task runs in frame 2 and the one it posts in
        // frame 3, not in the same pass.
        Assert.Equal([("first", 2L), ("second", 3L)], ran);
    }

    [Fact]
    public void Destroying_the_dispatcher_drops_pending_tasks_until_it_is_created_again()
    {
        _game.Step();
        var ran = 0;
        MainThreadDispatcher.PostTask(() => ran++);
        EngineObject.DestroyImmediate(SceneObject.Find(nameof(MainThreadDispatcher)));
        // This task adds 10 and the earlier one adds 1, so a final 10 rather than 11 shows that
        // only the task posted after the destruction survived. Stepping alone does not bring the
        // dispatcher back; CheckInstance does.
        MainThreadDispatcher.PostTask(() => ran += 10);

        _game.StepFrames(2);
        Assert.Equal(0, ran);

        MainThreadDispatcher.CheckInstance();
        _game.Step();
        Assert.Equal(10, ran);
    }

    private sealed class ThrowingTarget
    {
        public const string Description = "throwing target";

        public void Throw() => throw new InvalidOperationException("task failed");

        public override string ToString() => Description;
    }
}
