using Tessamoor.Engine.Core;
using Tessamoor.Engine.Routines;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Engine.Loop;

/// <summary>
/// One game loop per process: its scenes, clock, queues, timers and the run's <see cref="LoopServices"/>. A frame runs
/// the phases of <see cref="FramePhase"/> in order; hosts (headless or windowed) call <see cref="Step"/> once per frame.
/// </summary>
public sealed class GameLoop : IDisposable
{
    private static GameLoop? _current;

    private readonly List<Action> _afterFirstSceneLoad = [];
    private readonly List<Action>[] _phaseHandlers;
    private readonly MainLoopSynchronizationContext _syncContext;
    private bool _waitForFirstScene;
    private bool _hooksRun;

    public GameLoop(string firstSceneName = "Main")
    {
        _phaseHandlers = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _phaseHandlers.Length; i++)
        {
            _phaseHandlers[i] = [];
        }

        Scenes = new SceneCollection(firstSceneName);
        _syncContext = new MainLoopSynchronizationContext(MainQueue);
        GameTimeScheduler = new FrameTimeScheduler(this, unscaled: false);
        UnscaledTimeScheduler = new FrameTimeScheduler(this, unscaled: true);
        MainThreadScheduler = new MainThreadScheduler(this);
        Services = new LoopServices(this);
    }

    /// <summary>The running loop, or null outside play (in editors, tools and plain unit tests).</summary>
    public static GameLoop? Current => _current;

    public static GameLoop RequireCurrent => _current ?? throw new InvalidOperationException("No game loop is running.");

    public FrameClock Clock { get; } = new();

    public SceneCollection Scenes { get; }

    /// <summary>The run's tweens, messages, input, event system, UI, audio and game-time players.</summary>
    public LoopServices Services { get; }

    public BehaviourRunner Behaviours { get; } = new();

    public MainThreadQueue MainQueue { get; } = new();

    public DeferredDestroyer Destroyer { get; } = new();

    public FrameWaiters Waiters { get; } = new();

    public Broadcaster<long> EveryUpdate { get; } = new("every-frame stream");

    public Broadcaster<long> EveryLateUpdate { get; } = new("after-update stream");

    public FrameTimeScheduler GameTimeScheduler { get; }

    public FrameTimeScheduler UnscaledTimeScheduler { get; }

    public MainThreadScheduler MainThreadScheduler { get; }

    public SynchronizationContext SynchronizationContext => _syncContext;

    public bool IsRunning => _current == this;

    public FramePhase Phase { get; private set; } = FramePhase.Render;

    /// <summary>The thread that steps the loop; set on the first frame.</summary>
    public int? MainThreadId { get; private set; }

    public bool IsMainThread => MainThreadId is null || MainThreadId == Environment.CurrentManagedThreadId;

    /// <summary>Makes this loop the current one; the previous one (if any) is shut down.</summary>
    public void MakeCurrent()
    {
        if (_current == this)
        {
            return;
        }

        _current?.Dispose();
        _current = this;
    }

    /// <summary>
    /// Runs once, at the start of the first frame after the first scene's objects exist: the first frame, unless
    /// <see cref="WaitForFirstScene"/> says that the scene is placed later.
    /// </summary>
    public void AddAfterFirstSceneLoad(Action hook)
    {
        if (_hooksRun)
        {
            throw new InvalidOperationException("The after-first-scene hooks have already run.");
        }

        _afterFirstSceneLoad.Add(hook);
    }

    /// <summary>The first scene is loaded over some frames: the hooks wait for <see cref="FirstSceneLoaded"/>.</summary>
    public void WaitForFirstScene()
    {
        if (!_hooksRun)
        {
            _waitForFirstScene = true;
        }
    }

    /// <summary>The first scene's objects exist: the hooks run at the start of the next frame.</summary>
    public void FirstSceneLoaded() => _waitForFirstScene = false;

    /// <summary>Adds work to a phase, after the loop's own work in that phase, in registration order.</summary>
    public IDisposable AddPhaseHandler(FramePhase phase, Action handler)
    {
        var list = _phaseHandlers[(int)phase];
        list.Add(handler);
        return System.Reactive.Disposables.Disposable.Create(() => list.Remove(handler));
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> game seconds (before time scale).</summary>
    public void Step(float deltaSeconds, double? realSecondsElapsed = null)
    {
        if (!IsRunning)
        {
            throw new InvalidOperationException("Step a loop only while it is current.");
        }

        MainThreadId ??= Environment.CurrentManagedThreadId;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            RunPhase(FramePhase.Clock);
            Clock.Advance(deltaSeconds, realSecondsElapsed ?? deltaSeconds);
            if (!_hooksRun && !_waitForFirstScene)
            {
                _hooksRun = true;
                foreach (var hook in _afterFirstSceneLoad)
                {
                    Guard(hook, "after-first-scene hook");
                }
            }

            RunHandlers(FramePhase.Clock);

            RunPhase(FramePhase.MainThreadQueue);
            MainQueue.Drain();
            RunHandlers(FramePhase.MainThreadQueue);

            RunPhase(FramePhase.Input);
            RunHandlers(FramePhase.Input);

            RunPhase(FramePhase.Update);
            Behaviours.RunStarts();
            Behaviours.RunUpdates();
            Behaviours.RunSpinners(Clock.DeltaTime);
            EveryUpdate.Publish(Clock.FrameCount);
            Services.Tweens.Tick(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            RunHandlers(FramePhase.Update);

            RunPhase(FramePhase.Timers);
            Waiters.Run(Clock.FrameCount, Clock.Time, Clock.UnscaledTime);
            RunHandlers(FramePhase.Timers);

            RunPhase(FramePhase.LateUpdate);
            Behaviours.RunLateUpdates();
            EveryLateUpdate.Publish(Clock.FrameCount);
            RunHandlers(FramePhase.LateUpdate);

            RunPhase(FramePhase.Destroy);
            Destroyer.Flush();
            RunHandlers(FramePhase.Destroy);

            RunPhase(FramePhase.Render);
            RunHandlers(FramePhase.Render);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunPhase(FramePhase phase) => Phase = phase;

    private void RunHandlers(FramePhase phase)
    {
        var handlers = _phaseHandlers[(int)phase];
        for (var i = 0; i < handlers.Count; i++)
        {
            // Named only on failure: formatting the phase boxes it, and handlers run every frame.
            try
            {
                handlers[i]();
            }
            catch (Exception ex)
            {
                Logging.Log.Exception(ex, null, phase.ToString());
            }
        }
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Logging.Log.Exception(ex, null, what);
        }
    }

    /// <summary>Ends play: destroys every scene's objects, drops pending work and leaves no current loop.</summary>
    public void Dispose()
    {
        if (_current != this)
        {
            return;
        }

        try
        {
            foreach (var scene in Scenes.LoadedScenes.ToArray())
            {
                Scenes.UnloadScene(scene);
            }
        }
        finally
        {
            MainQueue.Clear();
            Waiters.Clear();
            Services.Shutdown();
            _current = null;
        }
    }
}
