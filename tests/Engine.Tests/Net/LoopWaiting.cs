using System.Diagnostics;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Net;

/// <summary>Steps a loop while work off the loop finishes; frames of zero length keep the loop's clocks still.</summary>
public static class LoopWaiting
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Steps until the condition holds (checked before each frame); fails the test after a long real wait.</summary>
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
}
