using System.Reactive;
using System.Reactive.Subjects;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Game.Core;

/// <summary>Taps on a UI element as a stream, for elements that are not buttons (the start panel's picture).</summary>
public sealed class PointerClickRelay : Behaviour, IPointerClickHandler
{
    private readonly Subject<Unit> _clicks = new();

    public IObservable<Unit> OnClick => _clicks;

    public void OnPointerClick(PointerEventData eventData) => _clicks.OnNext(Unit.Default);

    protected override void OnDestroy() => _clicks.OnCompleted();
}
