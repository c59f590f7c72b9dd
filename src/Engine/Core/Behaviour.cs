using System.Collections.Concurrent;
using System.Reflection;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Core;

/// <summary>
/// A component with an enabled flag and the lifecycle Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy.
/// Lifecycle calls happen only while the object is active in a loaded scene; an object held in memory as a template never wakes.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> OverrideCache = new();

    private bool _enabled = true;
    private CancellationTokenSource? _destroyCancellation;

    protected Behaviour() => Lifecycle = new BehaviourLifecycle(this);

    /// <summary>Where this behaviour is in its life; every lifecycle call goes through it.</summary>
    public BehaviourLifecycle Lifecycle { get; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneChangeCounter.Bump();
            if (IsAttached && !IsDestroyed)
            {
                SceneObject.RefreshBehaviour(this);
            }
        }
    }

    internal void SetEnabledQuiet(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && IsAttached && SceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>Cancelled when this behaviour is destroyed; for async routines that must stop with their owner.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed)
            {
                return new CancellationToken(true);
            }

            _destroyCancellation ??= new CancellationTokenSource();
            return _destroyCancellation.Token;
        }
    }

    /// <summary>Started and enabled: the loop calls its Update and LateUpdate. Kept here, beside the object the loop
    /// already holds, so the per-frame check reads no second object.</summary>
    internal bool Ticking { get; set; }

    internal bool HasUpdate => Overrides().Update;

    internal bool HasLateUpdate => Overrides().LateUpdate;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void InvokeAwake() => Invoke(LifecycleCall.Awake);

    internal void InvokeOnEnable() => Invoke(LifecycleCall.OnEnable);

    internal void InvokeStart() => Invoke(LifecycleCall.Start);

    // The loop calls these inside its own guard, so a frame of updates sets up one exception handler, not one each.
    internal void RunUpdateUnguarded() => Update();

    internal void RunLateUpdateUnguarded() => LateUpdate();

    internal void LogFault(Exception ex, string call) => Logging.Log.Exception(ex, this, $"{GetType().Name}.{call}");

    internal void InvokeOnDisable() => Invoke(LifecycleCall.OnDisable);

    internal void InvokeOnDestroy()
    {
        Invoke(LifecycleCall.OnDestroy);
        if (_destroyCancellation is not null)
        {
            try
            {
                _destroyCancellation.Cancel();
            }
            catch (AggregateException ex)
            {
                Logging.Log.Exception(ex, this);
            }

            _destroyCancellation.Dispose();
            _destroyCancellation = null;
        }
    }

    // One behaviour's fault must never stop the frame for everyone else. A switch, not a delegate, so the
    // per-frame calls allocate nothing.
    private void Invoke(LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Awake: Awake(); break;
                case LifecycleCall.OnEnable: OnEnable(); break;
                case LifecycleCall.Start: Start(); break;
                case LifecycleCall.Update: Update(); break;
                case LifecycleCall.LateUpdate: LateUpdate(); break;
                case LifecycleCall.OnDisable: OnDisable(); break;
                case LifecycleCall.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            LogFault(ex, call.ToString());
        }
    }

    private enum LifecycleCall
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    private (bool Update, bool LateUpdate) Overrides() => OverrideCache.GetOrAdd(GetType(), static type =>
    {
        static bool Declared(Type t, string name)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
            return method is not null && method.DeclaringType != typeof(Behaviour);
        }

        return (Declared(type, nameof(Update)), Declared(type, nameof(LateUpdate)));
    });

    internal static GameLoop? Loop => GameLoop.Current;
}
