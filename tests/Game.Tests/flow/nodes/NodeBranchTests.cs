/*
 * Covers what a single run of a node does: its checks choose the complete or the not-complete
 * branch, that branch's actions and parallel nodes form a first stage, child nodes follow, and a
 * finish message closes the run. NodeRig builds the object and its node data, CheckCompletion
 * fires it, and FixedCheck and ManualAction supply set answers and count their calls. A
 * ManualAction without FinishAtOnce holds its run open until the test calls Finish, and the frames
 * stepped afterwards let the run move on.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class NodeBranchTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly NodeMessages _messages = new();

    public void Dispose()
    {
        _messages.Dispose();
        _game.Dispose();
    }

    // Check answers, NeedAllComplete, InvertCheckResult -> branch taken, and how many checks were asked.
    public static TheoryData<bool[], bool, bool, bool, int> Branches => new()
    {
        { [], false, false, true, 0 },
        { [], false, true, false, 0 },
        { [], true, false, true, 0 },
        { [false, true], false, false, true, 2 },
        { [false, true], true, false, false, 1 },
        { [false, true], false, true, false, 2 },
        { [false, true], true, true, true, 1 },
        { [true, false], false, false, true, 1 },
        { [true, true], true, false, true, 2 },
        { [false, false], false, false, false, 2 },
        { [false, false], false, true, true, 2 },
    };

    /// <summary>
    /// Asking stops at the first false when all are needed and at the first true otherwise, so
    /// [false, true] costs one call with needAll and two without. Inversion comes after that: it
    /// flips the branch but not the count, so [false, true] with needAll goes from not complete to
    /// complete, still after one call. No checks at all count as a pass, which inversion turns into
    /// the other branch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Branches))]
    public void Checks_choose_the_branch_and_stop_once_the_answer_is_known(bool[] answers, bool needAll, bool invert, bool complete, int asked)
    {
        var rig = NodeRig.Create("Door", o =>
        {
            foreach (var answer in answers)
            {
                // The order of adding matters, because checks are asked in that order: [true,
                // false] is settled after one call, [false, true] only after two.
                o.AddComponent<FixedCheck>().Result = answer;
            }

            o.AddComponent<ManualAction>().FinishAtOnce = true;
        }, d =>
        {
            d.NeedAllComplete = needAll;
            d.InvertCheckResult = invert;
        });

        rig.Data.CheckCompletion();

        var finish = Assert.Single(_messages.Finishes("Door"));
        Assert.Equal(complete, finish.passingBool);
        // The sender differs by branch: the scene object when complete, the node data when not.
        // Receivers that match on passingObject therefore see only one of the two.
        Assert.Same(complete ? rig.Object : rig.Data, finish.passingObject);
        Assert.Equal(complete ? 1 : 0, rig.Get<ManualAction>().Runs);
        Assert.Equal(asked, rig.Object.GetComponents<FixedCheck>().Sum(c => c.Calls));
    }

    [Fact]
    public void The_complete_branch_starts_at_once_and_finishes_only_when_every_action_has_finished()
    {
        var rig = NodeRig.Create("Chest", o =>
        {
            o.AddComponent<ManualAction>();
            o.AddComponent<ManualAction>();
        });
        var actions = rig.Object.GetComponents<ManualAction>();

        // No frame is stepped before the assertions below, so the start message and both actions
        // must happen inside this call.
        rig.Data.CheckCompletion();
        var start = Assert.Single(_messages.Starts("Chest"));
        Assert.True(start.passingBool);
        Assert.Same(rig.Object, start.passingObject);
        Assert.Equal([1, 1], actions.Select(a => a.Runs));

        actions[0].Finish();
        // Three frames with one action still open show that the run waits for the action and not
        // merely for time to pass.
        _game.StepFrames(3);
        Assert.Empty(_messages.Finishes("Chest"));

        actions[1].Finish();
        _game.StepFrames(2);
        Assert.Single(_messages.Finishes("Chest"));
    }

    [Fact]
    public void The_not_complete_branch_runs_its_children_but_not_its_actions_and_its_messages_carry_the_asset()
    {
        // Finishes at once, so the whole not-complete branch can end inside the CheckCompletion
        // call below.
        var child = NodeRig.Create("Hint", o => o.AddComponent<ManualAction>().FinishAtOnce = true);
        var rig = NodeRig.Create("Lock", o =>
        {
            o.AddComponent<FixedCheck>().Result = false;
            o.AddComponent<ManualAction>().FinishAtOnce = true;
        }, d => d.IncompleteChildNodes.Add(child.Data));

        rig.Data.CheckCompletion();

        Assert.Equal(0, rig.Get<ManualAction>().Runs);
        Assert.Equal(1, child.Get<ManualAction>().Runs);
        // Start and finish are joined so that both are tested for object and flag. The count comes
        // first because Assert.All passes on an empty list.
        var messages = _messages.Starts("Lock").Concat(_messages.Finishes("Lock")).ToList();
        Assert.Equal(2, messages.Count);
        Assert.All(messages, m =>
        {
            Assert.Same(rig.Data, m.passingObject);
            Assert.False(m.passingBool);
        });
    }

    [Fact]
    public void Children_start_after_the_first_stage_and_a_repeated_or_missing_entry_runs_once()
    {
        var child = NodeRig.Create("Next", o => o.AddComponent<ManualAction>().FinishAtOnce = true);
        var rig = NodeRig.Create("First", o => o.AddComponent<ManualAction>(), d =>
        {
            // Three entries, one of them null and one a duplicate, which have to shrink to a
            // single child.
            d.CompleteChildNodes.AddRange([child.Data, null, child.Data]);
        });

        // Initialisation already tidied the lists.
        Assert.Equal([child.Data], rig.Data.CompleteChildNodes);

        rig.Data.CheckCompletion();
        // The parent's action is still open, so the first stage is not over and the child has to
        // keep waiting, however many frames go by.
        _game.StepFrames(2);
        Assert.Equal(0, child.Get<ManualAction>().Runs);

        rig.Get<ManualAction>().Finish();
        _game.StepFrames(2);

        Assert.Equal(1, child.Get<ManualAction>().Runs);
        Assert.Single(_messages.Finishes("Next"));
        Assert.Single(_messages.Finishes("First"));
        // FindIndex returns each node's earliest message, so this compares the two starts; the
        // Single assertions above rule out a -1 for a node that sent nothing.
        Assert.True(_messages.All.FindIndex(m => m.passingString == "Next") > _messages.All.FindIndex(m => m.passingString == "First"));
    }

    [Fact]
    public void A_parallel_node_runs_its_own_branch_alongside_without_its_delay_or_lock_and_only_on_the_branches_it_is_for()
    {
        var locks = new InputLocks();
        var helper = NodeRig.Create("Helper", o =>
        {
            o.AddComponent<FixedCheck>().Result = true;
            o.AddComponent<ManualAction>();
        }, d =>
        {
            // Both settings belong to a node's own firing and are skipped when it runs beside
            // another. If the delay counted, the helper would not have run by the first assertion;
            // if the lock did, Held would not be empty.
            d.FireDelay = 5f;
            d.AddEventLock = true;
        });
        var rig = NodeRig.Create("Main", o =>
        {
            o.AddComponent<FixedCheck>().Result = true;
            o.AddComponent<ManualAction>().FinishAtOnce = true;
        }, d => d.ParallelActingNodes.AddRange([
            new NodeData.ParallelNode { Node = helper.Data, ActingOnIncomplete = false },
            new NodeData.ParallelNode { Node = null },
        ]));

        // The entry whose Node is null was dropped when the node was set up.
        Assert.Single(rig.Data.ParallelActingNodes);
        rig.Data.CheckCompletion();

        Assert.Equal(1, helper.Get<ManualAction>().Runs);
        Assert.Empty(locks.Held);
        // Main's own action is already done, so it is the helper's open action that holds the
        // finish back: parallel nodes belong to the first stage.
        Assert.Empty(_messages.Finishes("Main"));
        helper.Get<ManualAction>().Finish();
        _game.StepFrames(2);
        Assert.Single(_messages.Finishes("Helper"));
        Assert.Single(_messages.Finishes("Main"));

        // On the other branch it is left out.
        rig.Get<FixedCheck>().Result = false;
        rig.Data.CheckCompletion();
        Assert.Equal(1, helper.Get<ManualAction>().Runs);
        // Main finishes within this second call, as nothing on the not-complete branch holds it
        // open.
        Assert.Equal(2, _messages.Finishes("Main").Count);
    }

    [Fact]
    public void A_parallel_node_takes_the_branch_its_own_checks_choose()
    {
        var helper = NodeRig.Create("Helper", o =>
        {
            o.AddComponent<FixedCheck>().Result = false;
            o.AddComponent<ManualAction>().FinishAtOnce = true;
        });
        var rig = NodeRig.Create("Main", configure: d => d.ParallelActingNodes.Add(new NodeData.ParallelNode { Node = helper.Data }));

        rig.Data.CheckCompletion();

        // Main has no checks and takes its complete branch, yet the helper goes the other way on
        // its own failing check: its action is skipped and its finish message carries false.
        Assert.Equal(0, helper.Get<ManualAction>().Runs);
        var finish = Assert.Single(_messages.Finishes("Helper"));
        Assert.False(finish.passingBool);
    }

    [Fact]
    public void A_dynamic_node_collects_at_every_firing_and_a_static_one_only_at_initialisation()
    {
        var dynamicRig = NodeRig.Create("Dynamic", configure: d => d.Dynamic = true);
        var staticRig = NodeRig.Create("Static");

        // Added after both nodes were initialised, so only a node that collects again when fired
        // can know about these checks.
        dynamicRig.Object.AddComponent<FixedCheck>().Result = false;
        staticRig.Object.AddComponent<FixedCheck>().Result = false;
        dynamicRig.Data.CheckCompletion();
        staticRig.Data.CheckCompletion();

        Assert.False(Assert.Single(_messages.Finishes("Dynamic")).passingBool);
        // The static node still has its empty list of checks, which counts as a pass, so its late
        // check is not asked.
        Assert.True(Assert.Single(_messages.Finishes("Static")).passingBool);
        Assert.Equal(0, staticRig.Get<FixedCheck>().Calls);
    }

    [Fact]
    public void A_dynamic_node_used_only_as_a_parallel_node_never_collects()
    {
        var data = new NodeData { Name = "Side", Dynamic = true };
        var sideObject = new SceneObject("side");
        sideObject.AddComponent<ManualAction>().FinishAtOnce = true;
        var rig = NodeRig.Create("Main", configure: d => d.ParallelActingNodes.Add(new NodeData.ParallelNode { Node = data }));
        // Switched off while the controller is added, so that _data is set before the controller
        // initialises; on an active object it would start without data.
        sideObject.SetActive(false);
        sideObject.AddComponent<NodeController>()._data = data;
        sideObject.SetActive(true);

        rig.Data.CheckCompletion();

        // A dynamic node collects when it is fired itself. Here Main runs it as a parallel node,
        // so its lists stay empty and it finishes without having run the action on its own object.
        Assert.Empty(data.CompleteActions);
        Assert.Equal(0, sideObject.GetComponent<ManualAction>()!.Runs);
        Assert.Single(_messages.Finishes("Side"));
    }

    [Fact]
    public void A_failing_action_fails_the_run_without_a_finish_message()
    {
        using var log = new Engine.Logging.CaptureSink();
        // The action is added without any settings, and running it like that throws.
        var rig = NodeRig.Create("Broken", o => o.AddComponent<ChangeScaleAction>());

        rig.Data.CheckCompletion();

        // The exception does not reach the caller of CheckCompletion; it ends up in the log, and
        // the run stops short of its finish message.
        Assert.Empty(_messages.Finishes("Broken"));
        Assert.Contains(log.Entries, e => e.Exception is InvalidOperationException);
    }
}
