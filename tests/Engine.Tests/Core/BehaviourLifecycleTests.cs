/*
 * Checks which lifecycle calls a Behaviour receives, in what order, and what state it is in during
 * each. The tests show, hide, disable and destroy objects, stepping the headless host where a
 * frame is needed. Probe writes its calls to a list for comparison, and HidesInAwake covers an
 * object that is hidden in the middle of waking.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Core;

public sealed class BehaviourLifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Most entries include the state seen inside the call, which shows that the state changes
    /// first: OnDisable already sees Awake, and OnDestroy sees Destroyed.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add($"Awake:{Lifecycle.State}");

        protected override void OnEnable() => Calls.Add($"OnEnable:{Lifecycle.State}");

        protected override void Start() => Calls.Add("Start");

        protected override void Update() => Calls.Add("Update");

        protected override void OnDisable() => Calls.Add($"OnDisable:{Lifecycle.State}");

        protected override void OnDestroy() => Calls.Add($"OnDestroy:{Lifecycle.State}");
    }

    [Fact]
    public void The_state_follows_the_object_through_its_life()
    {
        var obj = new SceneObject("probe");
        // Hidden before the component is added, so that adding it does not wake it and the Asleep
        // state can be observed.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        Assert.Equal(LifecycleState.Asleep, probe.Lifecycle.State);

        obj.SetActive(true);
        Assert.Equal(LifecycleState.Enabled, probe.Lifecycle.State);
        _host.Step();
        Assert.True(probe.Lifecycle.Started);

        probe.Enabled = false;
        Assert.Equal(LifecycleState.Awake, probe.Lifecycle.State);
        // A frame passes while the probe is disabled. The expected list holds a single Update,
        // from the first step, so this one must add none.
        _host.Step();

        probe.Enabled = true;
        // Destroyed while enabled, so OnDisable has to come before OnDestroy.
        EngineObject.DestroyImmediate(obj);
        Assert.Equal(LifecycleState.Destroyed, probe.Lifecycle.State);

        Assert.Equal(
            ["Awake:Awake", "OnEnable:Enabled", "Start", "Update", "OnDisable:Awake", "OnEnable:Enabled", "OnDisable:Awake", "OnDestroy:Destroyed"],
            probe.Calls);
    }

    private sealed class HidesInAwake : Behaviour
    {
        public int Enables { get; private set; }

        /// <summary>
        /// Runs inside the SetActive(true) that woke it, so the object is hidden again before that
        /// outer call returns.
        /// </summary>
        protected override void Awake() => SceneObject.SetActive(false);

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void A_behaviour_that_hides_its_object_in_awake_is_enabled_when_the_object_is_shown()
    {
        var obj = new SceneObject("panel");
        obj.SetActive(false);
        var panel = obj.AddComponent<HidesInAwake>();

        obj.SetActive(true);
        Assert.False(obj.ActiveSelf);
        Assert.Equal((LifecycleState.Awake, 0), (panel.Lifecycle.State, panel.Enables));

        // Awake is not repeated on the second showing. If it were, the object would hide itself
        // again and never reach Enabled.
        obj.SetActive(true);
        Assert.Equal((LifecycleState.Enabled, 1), (panel.Lifecycle.State, panel.Enables));
    }

    [Fact]
    public void A_behaviour_that_never_woke_is_destroyed_without_calls()
    {
        var obj = new SceneObject("probe");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();

        EngineObject.DestroyImmediate(obj);

        Assert.Equal(LifecycleState.Destroyed, probe.Lifecycle.State);
        // Not even OnDestroy runs, because Awake never did.
        Assert.Empty(probe.Calls);
    }
}
