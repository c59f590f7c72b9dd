using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Core;

/// <summary>Where a behaviour is in its life: each state is entered once, in this order, except Enabled and Awake.</summary>
public enum LifecycleState
{
    /// <summary>Not yet woken: its object has not been active in a loaded scene.</summary>
    Asleep,

    /// <summary>Awake has run; the behaviour is disabled (or its object inactive).</summary>
    Awake,

    /// <summary>OnEnable has run and OnDisable has not: the loop starts and updates it.</summary>
    Enabled,

    /// <summary>OnDestroy has run (when it had woken); nothing runs again.</summary>
    Destroyed,
}

/// <summary>
/// The one place a behaviour's lifecycle moves: Awake, OnEnable and OnDisable as its object comes and goes, Start once
/// before its first Update, OnDestroy at the end. The object and the loop's runner only ask it to move.
/// </summary>
public sealed class BehaviourLifecycle
{
    private readonly Behaviour _owner;

    internal BehaviourLifecycle(Behaviour owner) => _owner = owner;

    public LifecycleState State { get; private set; }

    /// <summary>True once Start has run.</summary>
    public bool Started { get; private set; }

    /// <summary>True while the loop holds the behaviour for the next start pass.</summary>
    internal bool StartPending { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal bool HasWoken => State is LifecycleState.Awake or LifecycleState.Enabled;

    internal bool IsEnabled => State == LifecycleState.Enabled;

    /// <summary>Wakes and enables, or disables, the behaviour to match whether its object is live in a loaded scene.</summary>
    internal void Refresh(bool objectLive)
    {
        if (objectLive && State == LifecycleState.Asleep && !_owner.IsDestroyed)
        {
            State = LifecycleState.Awake;
            _owner.InvokeAwake();

            // Awake may have switched its own object off; enabling it now would skip the OnEnable of its next showing.
            objectLive = objectLive && _owner.SceneObject.IsLive;
        }

        var shouldBeEnabled = objectLive && _owner.Enabled && !_owner.IsDestroyed && HasWoken;
        if (shouldBeEnabled && State == LifecycleState.Awake)
        {
            State = LifecycleState.Enabled;
            _owner.Ticking = Started;
            GameLoop.Current?.Behaviours.Register(_owner);
            _owner.InvokeOnEnable();
        }
        else if (!shouldBeEnabled && State == LifecycleState.Enabled)
        {
            Disable();
        }
    }

    /// <summary>Runs OnDisable if OnEnable ran.</summary>
    internal void Disable()
    {
        if (State != LifecycleState.Enabled)
        {
            return;
        }

        State = LifecycleState.Awake;
        _owner.Ticking = false;
        GameLoop.Current?.Behaviours.Unregister(_owner);
        _owner.InvokeOnDisable();
    }

    /// <summary>Ends the behaviour: OnDisable if enabled, then OnDestroy if it ever woke.</summary>
    internal void Destroy()
    {
        Disable();
        var woke = HasWoken;
        State = LifecycleState.Destroyed;
        _owner.Ticking = false;
        if (woke)
        {
            _owner.InvokeOnDestroy();
        }
    }

    /// <summary>Runs Start unless it has run or the behaviour is no longer active and enabled.</summary>
    internal void TryStart()
    {
        if (Started || _owner.IsDestroyed || !_owner.IsActiveAndEnabled)
        {
            // Disabled before its Start: it starts when it is enabled again.
            return;
        }

        Started = true;
        _owner.Ticking = State == LifecycleState.Enabled;
        _owner.InvokeStart();
    }
}
