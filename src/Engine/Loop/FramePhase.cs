namespace Tessamoor.Engine.Loop;

/// <summary>
/// The fixed order of one frame. "Next frame" anywhere in the game means one full turn of this list.
/// </summary>
public enum FramePhase
{
    /// <summary>The clock advances; the after-first-scene hooks run once, on the first frame.</summary>
    Clock,

    /// <summary>Work posted from any thread or by a synchronization context runs; work posted meanwhile waits a frame.</summary>
    MainThreadQueue,

    /// <summary>The input source is sampled and the event system delivers pointer events.</summary>
    Input,

    /// <summary>Pending Start calls, then Update of every behaviour, then every-frame streams, then tweens.</summary>
    Update,

    /// <summary>Due game-time timers, next-frame streams and awaited routine continuations.</summary>
    Timers,

    /// <summary>LateUpdate of every behaviour, then after-update streams.</summary>
    LateUpdate,

    /// <summary>Objects destroyed during the frame are torn down.</summary>
    Destroy,

    /// <summary>The backend draws; headless hosts have nothing here.</summary>
    Render,
}
