namespace Tessamoor.Game.Tests.Services;

/// <summary>Runs game code inside a frame and steps frames while a reply travels over the network.</summary>
public static class LoopSteps
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static void RunInFrame(this GameHost game, Action action)
    {
        game.Host.Loop.MainQueue.Post(action);
        game.Step();
    }

    /// <summary>Steps until the condition holds; fails the test when it has not after a generous real-time wait.</summary>
    public static void StepUntil(this GameHost game, Func<bool> condition, float delta = 1f / 60f)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The awaited condition never held.");
            game.Step(delta);
            Thread.Sleep(1);
        }
    }
}
