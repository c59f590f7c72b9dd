/*
 * Exercises the two node checks on a live game host: ActivationCheck, fed from a table of parent
 * and child activity, and FunctionalCheck, whose verdict comes from listeners bound by method
 * name. The listener component writes its answer into the event data that is current during the
 * call and counts how often it is asked, so a test can see the verdict and the number of calls
 * behind it. xUnit builds a new instance of the test class for each case, so each case gets its
 * own host.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

/// <summary>Listeners bound from content that answer a functional check.</summary>
public sealed class Answers : Behaviour
{
    public int Asked { get; private set; }

    [ContentCallable]
    public void Pass()
    {
        Asked++;
        // Listeners share this one flag and overwrite each other, so the last one called decides
        // the verdict.
        FunctionalCheck.CheckFuncEvent.Current.passed = true;
    }

    [ContentCallable]
    public void Fail()
    {
        Asked++;
        FunctionalCheck.CheckFuncEvent.Current.passed = false;
    }
}

public sealed class NodeCheckTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    // Each entry: (object active itself, parent active, checkActive, checkHierarchy).
    public static TheoryData<(bool Self, bool Parent, bool Active, bool Hierarchy)[], bool, bool> Activations => new()
    {
        { [(false, true, false, false)], false, true },
        { [(true, true, false, false)], false, false },
        { [(true, false, true, false)], false, true },
        { [(true, false, true, true)], false, false },
        { [(true, true, true, true), (false, true, true, false)], false, false },
        { [(true, true, true, true), (false, true, true, false)], true, true },
        { [], false, true },
        { [], true, false },
    };

    /// <summary>
    /// An empty list passes when all must match and fails when any may match. In the two-entry rows
    /// the first entry matches and the second does not, giving false for all and true for any.
    /// </summary>
    [Theory]
    [MemberData(nameof(Activations))]
    public void Activation_check_compares_own_or_effective_activity_for_all_or_any((bool Self, bool Parent, bool Active, bool Hierarchy)[] entries, bool any, bool expected)
    {
        var check = new SceneObject("checker").AddComponent<ActivationCheck>();
        check.checkAny = any;
        check.checkData = [.. entries.Select(e =>
        {
            var parent = new SceneObject("parent");
            var child = new SceneObject("child");
            child.Transform.SetParent(parent.Transform);
            // With the parent off and the child on, the child's own flag says active while its
            // effective state says inactive; checkHierarchy picks which of the two is compared.
            parent.SetActive(e.Parent);
            child.SetActive(e.Self);
            return new ActivationCheck.CheckData { target = child, checkActive = e.Active, checkHierarchy = e.Hierarchy };
        })];

        Assert.Equal(expected, check.Check());
    }

    [Fact]
    public void Functional_check_returns_what_the_listeners_leave_with_every_listener_asked()
    {
        var sceneObject = new SceneObject("checker");
        var check = sceneObject.AddComponent<FunctionalCheck>();
        var answers = sceneObject.AddComponent<Answers>();
        // With no call bound nothing sets the flag, and the check answers false.
        Assert.False(check.Check());

        check.checkFunc.Calls.Add(new PersistentCall { Target = answers, Method = nameof(Answers.Pass) });
        Assert.True(check.Check());

        check.checkFunc.Calls.Add(new PersistentCall { Target = answers, Method = nameof(Answers.Fail) });
        Assert.False(check.Check());
        // The second Check asked Pass once and the third asked Pass and then Fail: 1 + 2 = 3.
        Assert.Equal(3, answers.Asked);
    }

    [Fact]
    public void The_listeners_data_is_only_available_during_the_call() =>
        Assert.Throws<InvalidOperationException>(() => FunctionalCheck.CheckFuncEvent.Current);
}
