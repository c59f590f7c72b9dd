using Tessamoor.Engine.Loop;

namespace Tessamoor.Game.Tests;

/// <summary>
/// Runs game code inside a frame and steps frames while work off the loop (a reply over the network, a file being
/// written) finishes. Every wait gives up, failing the test, after a generous real-time wait.
/// </summary>
public static class LoopSteps
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static void RunInFrame(this GameHost game, Action action)
    {
        game.Host.Loop.MainQueue.Post(action);
        game.Step();
    }

    /// <summary>Steps frames of <paramref name="delta"/> seconds until the condition holds (checked before each frame).</summary>
    public static void StepUntil(this GameHost game, Func<bool> condition, float delta = 1f / 60f, string what = "the awaited condition") =>
        Wait(condition, () => game.Step(delta), what);

    /// <summary>Steps frames of zero length, which keep the loop's clocks still, until the condition holds.</summary>
    public static void StepUntil(this GameLoop loop, Func<bool> condition, string what) =>
        Wait(condition, () => loop.Step(0f), what);

    private static void Wait(Func<bool> condition, Action step, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Gave up waiting for {what}.");
            step();
            Thread.Sleep(1);
        }
    }
}
