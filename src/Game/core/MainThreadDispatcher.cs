using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Game.Core;

/// <summary>
/// A process-wide queue of actions that any thread may post to; the main loop drains it once per frame. Actions
/// posted while a drain runs wait for the next frame.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    private static MainThreadDispatcher? instance;

    // The list is also the lock, so PostTask and the drain never hold it while actions run.
    private static readonly List<Action> postTasks = [];
    private static readonly List<Action> executing = [];

    static MainThreadDispatcher()
    {
        StaticState.Register(nameof(MainThreadDispatcher), () =>
        {
            lock (postTasks)
            {
                postTasks.Clear();
            }

            executing.Clear();
            instance = null;
        });
    }

    public static MainThreadDispatcher? Instance
    {
        get
        {
            CheckInstance();
            return instance;
        }
    }

    /// <summary>Callable from any thread; does not create the dispatcher.</summary>
    public static void PostTask(Action task)
    {
        lock (postTasks)
        {
            postTasks.Add(task);
        }
    }

    /// <summary>Creates the dispatcher's object when there is none and the game is playing.</summary>
    public static void CheckInstance()
    {
        if (EngineObject.IsAlive(instance) || !Application.IsPlaying)
        {
            return;
        }

        var holder = new SceneObject(nameof(MainThreadDispatcher));
        GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(holder);
        instance = holder.AddComponent<MainThreadDispatcher>();
    }

    internal static int PendingCount
    {
        get
        {
            lock (postTasks)
            {
                return postTasks.Count;
            }
        }
    }

    protected override void Awake() => GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        lock (postTasks)
        {
            if (postTasks.Count == 0)
            {
                return;
            }

            executing.AddRange(postTasks);
            postTasks.Clear();
        }

        foreach (var task in executing)
        {
            try
            {
                task();
            }
            catch (Exception ex)
            {
                Log.Error(task.Target?.ToString() ?? "null");
                Log.Exception(ex, this);
            }
        }

        executing.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance != this)
        {
            return;
        }

        lock (postTasks)
        {
            postTasks.Clear();
        }

        executing.Clear();
        instance = null;
    }
}
