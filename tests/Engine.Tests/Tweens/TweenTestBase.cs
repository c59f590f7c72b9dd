using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DefaultTweenRunnerCollection
{
    // The default runner is process-wide: tests that use it must not run side by side.
    public const string Name = "Default tween runner";
}

/// <summary>A clean default runner per test, errors captured, time moved only through Tick.</summary>
[Collection(DefaultTweenRunnerCollection.Name)]
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase()
    {
        TweenRunner.ResetDefault();
    }

    private readonly Logging.CaptureSink _log = new();

    protected IReadOnlyList<string> Errors => _log.Messages(Logging.LogLevel.Error).ToList();

    protected static TweenRunner Runner => TweenRunner.Default;

    public void Dispose()
    {
        OnDispose();
        TweenRunner.ResetDefault();
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose()
    {
    }

    protected static void Tick(float deltaTime) => Runner.Tick(deltaTime, deltaTime);

    protected static void TickMany(int count, float deltaTime)
    {
        for (var i = 0; i < count; i++)
            Tick(deltaTime);
    }
}
