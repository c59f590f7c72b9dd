using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Game.Core;

/// <summary>The game manager's input locks: pointer input reaches the UI only while no lock is held.</summary>
public partial class GameManager : Behaviour
{
    private readonly HashSet<int> eventLockSet = [];

    static GameManager()
    {
        StaticState.Register(nameof(GameManager), static () => Instance = null);
    }

    /// <summary>The live game manager, set when it is created.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>True while no input lock is held.</summary>
    public bool InputEnabled => eventLockSet.Count == 0;

    /// <summary>Held locks, for diagnostics and tests.</summary>
    public IReadOnlyCollection<int> EventLocks => eventLockSet;

    public void AddEventLock(int key)
    {
        eventLockSet.Add(key);
        ApplyInputLocks();
    }

    /// <summary>A key that is not held is no error.</summary>
    public void RemoveEventLock(int key)
    {
        eventLockSet.Remove(key);
        ApplyInputLocks();
    }

    /// <summary>The rest of creation (start-up stage 1) runs here, after <see cref="Instance"/> is set.</summary>
    partial void OnCreated();

    /// <summary>Tear-down of the rest of the manager, before <see cref="Instance"/> is cleared.</summary>
    partial void OnDestroyed();

    protected override void Awake()
    {
        Instance = this;
        OnCreated();
    }

    protected override void OnDestroy()
    {
        OnDestroyed();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void ApplyInputLocks()
    {
        if (EventSystem.Current is { } eventSystem)
        {
            eventSystem.Enabled = InputEnabled;
        }
    }
}
