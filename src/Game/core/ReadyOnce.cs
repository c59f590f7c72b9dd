using System.Reactive.Linq;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Game.Core;

/// <summary>
/// A class-wide readiness that starts false and turns true once. Every reader shares one stream that passes only
/// true, replays it to late readers and ends after it. Disposing it (a class reset) ends a pending stream without a
/// value.
/// </summary>
public sealed class ReadyOnce : IDisposable
{
    private readonly ReactiveProperty<bool> _ready = new(false);

    public ReadyOnce()
    {
        // Replayed, so that a reader who subscribes after the true still gets it.
        Stream = _ready.Where(ready => ready).Take(1).Replay(1).RefCount();
    }

    /// <summary>True once, then completion.</summary>
    public IObservable<bool> Stream { get; }

    public bool IsReady => _ready.Value;

    /// <summary>Marks it ready; a second call changes nothing.</summary>
    public void SetReady() => _ready.Value = true;

    public void Dispose() => _ready.Dispose();
}
