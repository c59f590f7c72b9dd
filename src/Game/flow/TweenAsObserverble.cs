using System.Reactive;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Flow;

/// <summary>A tween as a stream: one value at subscription, one when delay and every loop have run, then completion.</summary>
public static class TweenAsObserverble
{
    public static IObservable<Unit> AsObservable<T>(this Tweener<T> tweener) => Wrap(tweener);

    public static IObservable<Unit> AsObservable(this Sequence sequence) => Wrap(sequence);

    private static IObservable<Unit> Wrap(Tween tween)
    {
        // Held still until someone waits for it.
        tween.Pause();
        return Observable.Create<Unit>(observer =>
        {
            observer.OnNext(Unit.Default);
            tween.Play();
            var wait = tween.Delay + tween.Duration(includeLoops: true);
            var timer = FrameStreams.Timer(wait, tween.IgnoreTimeScale).Subscribe(
                _ => observer.OnNext(Unit.Default),
                observer.OnError,
                observer.OnCompleted);
            return new CompositeDisposable(timer, Disposable.Create(() => tween.Kill(complete: false)));
        });
    }
}
