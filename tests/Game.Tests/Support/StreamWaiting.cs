/*
 * Turns a stream into a list of its notifications by stepping the game loop until it ends. An
 * error is recorded, not thrown, so callers must check the last entry, which tells how the stream
 * ended.
 */
using System.Reactive;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Game.Tests;

internal static class StreamWaiting
{
    /// <summary>Subscribes, steps the loop until the stream ends, and returns what it said.</summary>
    public static List<Notification<T>> Drain<T>(this IObservable<T> stream, GameLoop loop, string what)
    {
        var seen = new List<Notification<T>>();
        var done = false;
        // Disposed on leaving the method, including when the wait gives up.
        using var subscription = stream.Subscribe(
            value => seen.Add(Notification.CreateOnNext(value)),
            ex => { seen.Add(Notification.CreateOnError<T>(ex)); done = true; },
            () => { seen.Add(Notification.CreateOnCompleted<T>()); done = true; });
        loop.StepUntil(() => done, what);
        return seen;
    }
}
