using System.Reactive;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Tessamoor.Game.Flow;
using static Tessamoor.Game.Flow.CommandHandler;

namespace Tessamoor.Game.Tests.Flow;

public sealed class CommandHandlerTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly List<string> _log = [];
    private readonly Dictionary<string, Subject<Unit>> _running = [];
    private readonly Dictionary<string, int> _starts = [];

    public void Dispose() => _game.Dispose();

    /// <summary>A command that records its start and end and runs until <see cref="Finish"/>.</summary>
    private IObservable<Unit> Command(string name) => Observable.Defer(() =>
    {
        // Defer runs this body at each subscription, not when Command is called. "start" therefore
        // marks the moment the handler runs the command, and a restart is counted again with a
        // fresh subject.
        _log.Add($"start {name}");
        _starts[name] = _starts.GetValueOrDefault(name) + 1;
        var subject = new Subject<Unit>();
        _running[name] = subject;
        // Finally also fires when the subscription is disposed, so an "end" without a call to
        // Finish means the handler cancelled the command.
        return subject.Finally(() => _log.Add($"end {name}"));
    });

    /// <summary>
    /// Completes the latest run of that name. A command that has not started has no entry, so
    /// finishing it too early throws and fails the test.
    /// </summary>
    private void Finish(string name) => _running[name].OnCompleted();

    private List<string> Starts => _log.Where(e => e.StartsWith("start", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Add_to_queue_runs_one_after_another_each_starting_inside_the_previous_end()
    {
        ExecuteCommand(Command("A"), ExecuteType.AddToQueue, "A", 0);
        ExecuteCommand(Command("B"), ExecuteType.AddToQueue, "B", 0);
        ExecuteCommand(Command("C"), ExecuteType.AddToQueue, "C", 0);
        Assert.Equal(["start A"], _log);

        Finish("A");
        Finish("B");
        Finish("C");

        Assert.Equal(["start A", "end A", "start B", "end B", "start C", "end C"], _log);
        // The line stays in the dictionary after its last command; only its queue is empty.
        Assert.Empty(ActionQueueDic[0].ActionQueue);
    }

    [Fact]
    public void Cut_in_queue_jumps_behind_the_running_command_the_latest_first()
    {
        ExecuteCommand(Command("A"), ExecuteType.AddToQueue, "A", 1);
        ExecuteCommand(Command("B"), ExecuteType.AddToQueue, "B", 1);
        ExecuteCommand(Command("C"), ExecuteType.CutInQueue, "C", 1);
        ExecuteCommand(Command("D"), ExecuteType.CutInQueue, "D", 1);

        // Each cut-in lands directly behind the running A, so D pushes C back and the line reads
        // A, D, C, B.
        foreach (var name in new[] { "A", "D", "C", "B" })
        {
            Finish(name);
        }

        Assert.Equal(["start A", "start D", "start C", "start B"], Starts);
    }

    [Fact]
    public void Cut_in_on_an_idle_line_runs_at_once()
    {
        ExecuteCommand(Command("A"), ExecuteType.CutInQueue, "A", 2);
        Assert.Equal(["start A"], _log);
    }

    [Fact]
    public void Not_execute_when_action_exist_drops_while_busy_and_runs_once_idle()
    {
        Assert.True(ExecuteCommand(Command("A"), ExecuteType.AddToQueue, "A", 0));
        // CheckExecutable only answers; it queues nothing. The refused command below is discarded
        // rather than kept for later, which is why "dropped" is missing from the starts after A
        // ends.
        Assert.False(CheckExecutable(ExecuteType.NotExecuteWhenActionExist, 0));
        Assert.False(ExecuteCommand(Command("dropped"), ExecuteType.NotExecuteWhenActionExist, "x", 0));
        Finish("A");
        Assert.True(CheckExecutable(ExecuteType.NotExecuteWhenActionExist, 0));
        Assert.True(ExecuteCommand(Command("later"), ExecuteType.NotExecuteWhenActionExist, "x", 0));

        Assert.Equal(["start A", "start later"], Starts);
    }

    [Fact]
    public void Free_actions_run_at_once_in_parallel_and_leave_the_line_empty()
    {
        ExecuteCommand(Command("A"), ExecuteType.FreeAction, "same", 5);
        ExecuteCommand(Command("A2"), ExecuteType.FreeAction, "same", 5);

        Assert.Equal(["start A", "start A2"], _log);
        Assert.Empty(ActionQueueDic[5].ActionQueue);
    }

    [Fact]
    public void A_command_that_ends_during_its_own_start_lets_the_next_run_in_the_same_call()
    {
        ExecuteCommand(Command("A"), ExecuteType.AddToQueue, "A", 0);
        ExecuteCommand(Command("B"), ExecuteType.AddToQueue, "B", 0);
        // Observable.Return completes while it is being subscribed, so its end arrives before the
        // handler has finished starting it. Finish("B") must then run it and also clear the line.
        ExecuteCommand(Observable.Return(Unit.Default).Do(_ => _log.Add("instant")), ExecuteType.AddToQueue, "I", 0);

        Finish("A");
        Finish("B");

        Assert.Equal(["start A", "end A", "start B", "end B", "instant"], _log);
        Assert.Empty(ActionQueueDic[0].ActionQueue);
    }

    [Fact]
    public void A_failing_command_is_removed_and_the_next_starts()
    {
        ExecuteCommand(Observable.Throw<Unit>(new InvalidOperationException("broken")), ExecuteType.AddToQueue, "bad", 3);
        ExecuteCommand(Command("B"), ExecuteType.AddToQueue, "B", 3);

        Assert.Equal(["start B"], _log);
    }

    [Fact]
    public void Suspend_cancels_the_running_command_starts_the_next_and_resume_starts_it_again()
    {
        ExecuteCommand(Command("A"), ExecuteType.AddToQueue, "A", 0);
        ExecuteCommand(Command("B"), ExecuteType.AddToQueue, "B", 0);

        Suspend(0);
        // "end A" without a Finish shows the cancelling. B starts although the line is now
        // suspended, while C, added afterwards, is held back.
        Assert.Equal(["start A", "end A", "start B"], _log);
        Assert.True(ActionQueueDic[0].suspend.Value);

        ExecuteCommand(Command("C"), ExecuteType.AddToQueue, "C", 0);
        Assert.DoesNotContain("start C", _log);

        Resume(0);
        // Resume subscribes to B a second time, which gives it a new subject; Finish completes
        // that one and so lets C start.
        Assert.Equal(2, _starts["B"]);
        Finish("B");
        Assert.Contains("start C", _log);
    }

    [Fact]
    public void Suspending_an_idle_line_only_marks_it()
    {
        // With nothing to cancel, only the flag is set. A then waits in the queue until Resume,
        // although the line is otherwise idle.
        Suspend(7);
        ExecuteCommand(Command("A"), ExecuteType.AddToQueue, "A", 7);
        Assert.Empty(_log);
        Resume(7);
        Assert.Equal(["start A"], _log);
    }

    [Fact]
    public void A_replacement_runs_instead_of_the_given_command_until_dropped()
    {
        AddReplacementCommand("NA-door", Command("replacement"));
        ExecuteCommand(Command("original"), ExecuteType.FreeAction, "NA-door", 0);
        // The name is enough to drop the replacement: the observable passed here is not the one
        // that was added.
        DropReplacementCommand("NA-door", Observable.Empty<Unit>());
        ExecuteCommand(Command("original"), ExecuteType.FreeAction, "NA-door", 0);

        Assert.Equal(["start replacement", "start original"], Starts);
    }

    [Fact]
    public void Two_replacements_run_together_as_a_pair()
    {
        AddReplacementCommand("NA-pair", Command("left"));
        AddReplacementCommand("NA-pair", Command("right"));
        ExecuteCommand(Command("original"), ExecuteType.AddToQueue, "NA-pair", 0);
        ExecuteCommand(Command("next"), ExecuteType.AddToQueue, "next", 0);

        // "end right" is logged without its own Finish, so completing left ends the whole pair and
        // cancels right before the next command starts.
        Finish("left");

        Assert.Equal(["start left", "start right", "end left", "end right", "start next"], _log);
    }

    [Fact]
    public void The_free_queue_is_the_first_idle_line_else_a_new_one_after_the_largest()
    {
        ExecuteCommand(Command("busy"), ExecuteType.AddToQueue, "busy", 4);
        CreateQueue(9);
        ExecuteCommandInFreeQueue(Command("free"), ExecuteType.AddToQueue, "free");
        Assert.Single(ActionQueueDic[9].ActionQueue);

        ExecuteCommandInFreeQueue(Command("more"), ExecuteType.AddToQueue, "more");
        Assert.Single(ActionQueueDic[10].ActionQueue);
    }

    [Fact]
    public void Check_executable_on_an_unknown_line_is_the_callers_error()
    {
        // Asking about a line that was never created throws, whereas ExecuteCommand creates the
        // line it is given.
        Assert.Throws<KeyNotFoundException>(() => CheckExecutable(ExecuteType.NotExecuteWhenActionExist, 404));
    }
}
