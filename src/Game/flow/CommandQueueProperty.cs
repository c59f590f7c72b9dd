using System.Reactive;
using System.Reactive.Disposables;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Game.Flow;

/// <summary>One queue line: its commands (element 0 runs), its suspend switch and the runs it started.</summary>
public sealed class CommandQueueProperty
{
    public ReactiveCollection<IObservable<Unit>> ActionQueue { get; } = [];

    public ReactiveProperty<bool> suspend { get; } = new(false);

    public CompositeDisposable cd { get; } = [];
}
