using System.Reactive.Disposables;
using System.Reactive.Subjects;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Game.Flow;

/// <summary>
/// Pointer events on an object with a 2D collider, as streams made on first request. Events that arrive before a
/// stream was asked for reach nobody. The streams complete when the object is destroyed: click, then up, then down.
/// </summary>
public sealed class OnPointerClickAsObservable_2DCollider : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private Subject<PointerEventData>? onPointerClick;
    private Subject<PointerEventData>? onPointerUp;
    private Subject<PointerEventData>? onPointerDown;
    private bool _completed;

    public IObservable<PointerEventData> OnPointerClickAsObservable() => onPointerClick ??= new Subject<PointerEventData>();

    public IObservable<PointerEventData> OnPointerDownAsObservable() => onPointerDown ??= new Subject<PointerEventData>();

    public IObservable<PointerEventData> OnPointerUpAsObservable() => onPointerUp ??= new Subject<PointerEventData>();

    public void OnPointerClick(PointerEventData eventData) => onPointerClick?.OnNext(eventData);

    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.OnNext(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.OnNext(eventData);

    // An object that never became active gets no OnDestroy, yet its streams must still end with it.
    protected override void OnAttached() => SceneObject.AddDisposable(Disposable.Create(this, static self => self.Complete()));

    protected override void OnDestroy() => Complete();

    private void Complete()
    {
        if (_completed)
        {
            return;
        }

        _completed = true;
        onPointerClick?.OnCompleted();
        onPointerUp?.OnCompleted();
        onPointerDown?.OnCompleted();
    }
}
