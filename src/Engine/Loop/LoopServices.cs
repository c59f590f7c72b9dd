using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Loop;

/// <summary>
/// What one run needs, owned by its loop: tweens (ticked in Update, after the behaviours), the message broker, the
/// frame's input, the event system and raycasters, the UI (fit and layout before input and before drawing), audio
/// (voices advance in the Clock phase) and the game-time players (in Update). The class-wide names
/// (<see cref="TweenRunner.Default"/>, <see cref="MessageBroker.Default"/>, <see cref="InputSource.Current"/>, ...)
/// forward to <see cref="Current"/>, so a second loop in the process never shares any of them.
/// </summary>
public sealed class LoopServices
{
    private static LoopServices? _detached;

    private readonly GameLoop? _loop;
    private readonly List<IRaycaster> _raycasters = [];
    private readonly Dictionary<Type, object> _drivers = [];
    // Read from other threads at times (a callback asking for a manager), so lookups never meet a half-made insert.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _kept = new();
    private InputSource _input = new();
    private EventSystem? _eventSystem;
    private UiSystem? _ui;
    private AudioSystem? _audio;

    internal LoopServices(GameLoop? loop) => _loop = loop;

    /// <summary>
    /// The services of the running loop; outside play (tools, plain unit tests) a detached set that no frame ticks
    /// and that has no UI, audio or game-time players.
    /// </summary>
    public static LoopServices Current => GameLoop.Current?.Services ?? (_detached ??= new LoopServices(null));

    /// <summary>The loop these services belong to; null for the detached set.</summary>
    public GameLoop? Loop => _loop;

    public TweenRunner Tweens { get; } = new();

    public IMessageBroker Messages { get; } = new MessageBroker();

    /// <summary>The source the event system and game code read; the host may install its own.</summary>
    public InputSource Input
    {
        get => _input;
        set => _input = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The event system enabled last (it stays current while disabled, so it can be enabled again).</summary>
    public EventSystem? EventSystem
    {
        get => Core.EngineObject.IsAlive(_eventSystem) ? _eventSystem : null;
        internal set => _eventSystem = value;
    }

    /// <summary>The casters the event system asks, in the order they were enabled.</summary>
    public IReadOnlyList<IRaycaster> Raycasters => _raycasters;

    /// <summary>The UI system, if a canvas has asked for one.</summary>
    public UiSystem? UiIfStarted => _ui;

    /// <summary>The UI system, created on first use (it then joins the loop's phases).</summary>
    public UiSystem Ui => _ui ??= new UiSystem(RequireLoop());

    /// <summary>The audio system, created on first use (it then joins the loop's Clock phase).</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(RequireLoop());

    /// <summary>
    /// The run's own <typeparamref name="T"/> that a layer above the engine keeps here (the game's level session, its
    /// managers' run state), made on first use; a second loop has its own.
    /// </summary>
    public T Get<T>()
        where T : class, new() =>
        _kept.TryGetValue(typeof(T), out var kept) ? (T)kept : (T)_kept.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>Puts <paramref name="value"/> in the place of the run's <typeparamref name="T"/>; none drops it.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        if (value is null)
        {
            _kept.TryRemove(typeof(T), out _);
        }
        else
        {
            _kept[typeof(T)] = value;
        }
    }

    /// <summary>The run's <typeparamref name="T"/> if one was made or set; none otherwise.</summary>
    public T? Find<T>()
        where T : class => _kept.TryGetValue(typeof(T), out var kept) ? (T)kept : null;

    /// <summary>Drops the run's <typeparamref name="T"/>; the next <see cref="Get{T}"/> makes a new one.</summary>
    public void Remove<T>()
        where T : class => _kept.TryRemove(typeof(T), out _);

    /// <summary>
    /// Drops the detached set, so that work done outside play does not leak into the next test or run. The
    /// services of a loop need no reset: a new loop has new ones.
    /// </summary>
    public static void ResetDetached()
    {
        _detached?.Shutdown();
        _detached = null;
    }

    internal void AddRaycaster(IRaycaster caster)
    {
        if (!_raycasters.Contains(caster))
        {
            _raycasters.Add(caster);
        }
    }

    internal void RemoveRaycaster(IRaycaster caster) => _raycasters.Remove(caster);

    internal GameTimeDriver<T> Driver<T>()
        where T : class, IGameTimePlayer
    {
        if (!_drivers.TryGetValue(typeof(T), out var driver))
        {
            driver = new GameTimeDriver<T>(RequireLoop());
            _drivers.Add(typeof(T), driver);
        }

        return (GameTimeDriver<T>)driver;
    }

    /// <summary>Ends the run's services: tweens are dropped without callbacks and the UI leaves the loop's phases.</summary>
    internal void Shutdown()
    {
        Tweens.DiscardAll();
        _ui?.Dispose();
        _ui = null;
        _raycasters.Clear();
        _eventSystem = null;
        _kept.Clear();
    }

    private GameLoop RequireLoop() => _loop ?? throw new InvalidOperationException("No game loop is running.");
}
