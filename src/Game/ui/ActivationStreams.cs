using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Game.UI;

/// <summary>The waiting shared by the activation animations.</summary>
internal static class ActivationStreams
{
    /// <summary>One value after the game-time seconds, then <paramref name="afterValue"/>, then completion.</summary>
    public static IObservable<Unit> After(double seconds, Action? afterValue = null) =>
        Observable.Create<Unit>(observer => FrameStreams.Timer(seconds).Subscribe(
            _ =>
            {
                observer.OnNext(Unit.Default);
                afterValue?.Invoke();
                observer.OnCompleted();
            },
            observer.OnError));
}
