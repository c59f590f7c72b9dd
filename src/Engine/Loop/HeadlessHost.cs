using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Loop;

/// <summary>Runs the loop without a window; tests and tools step frames with chosen deltas.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    /// <summary>Starts from clean class-wide state with a fresh loop whose first scene has the given name.</summary>
    public HeadlessHost(string firstSceneName = "Main")
    {
        GameLoop.Current?.Dispose();
        StaticState.ResetAll();
        LoopServices.ResetDetached();
        Loop = new GameLoop(firstSceneName);
        Loop.MakeCurrent();
    }

    public GameLoop Loop { get; }

    public FrameClock Clock => Loop.Clock;

    public SceneCollection Scenes => Loop.Scenes;

    public void Step(float delta = DefaultDelta) => Loop.Step(delta);

    public void StepFrames(int frames, float delta = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Step(delta);
        }
    }

    /// <summary>Steps whole frames until at least the given game seconds (unscaled) have passed.</summary>
    public void StepSeconds(double seconds, float delta = DefaultDelta)
    {
        var end = Clock.UnscaledTime + seconds - 1e-9;
        while (Clock.UnscaledTime < end)
        {
            Loop.Step(delta);
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Loop.Step(delta);
        }

        return condition();
    }

    public void Dispose()
    {
        Loop.Dispose();
        StaticState.ResetAll();
        LoopServices.ResetDetached();
    }
}
