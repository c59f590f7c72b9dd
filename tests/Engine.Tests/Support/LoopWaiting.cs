using System.Diagnostics;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Support;

/// <summary>Steps a loop while work off the loop (a file read, a download, a server's reply) finishes.</summary>
public static class LoopWaiting
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Steps frames of zero length, which keep the loop's clocks still, until the condition holds (checked before each
    /// frame); fails the test after a long real wait.
    /// </summary>
    public static void StepUntil(this GameLoop loop, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Patience)
            {
                Assert.Fail($"Gave up waiting for {what}.");
            }

            loop.Step(0f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps ordinary frames until the condition holds, giving thread-pool work real time between them; false if it never did.</summary>
    public static bool StepFramesUntil(this HeadlessHost host, Func<bool> condition, int maxFrames = 5000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            host.Step();
            Thread.Sleep(1);
        }

        return condition();
    }
}
