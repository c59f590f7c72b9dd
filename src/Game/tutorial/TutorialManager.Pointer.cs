using System.Reactive;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Game.Tutorial;

/// <summary>
/// The overlay's collider takes every pointer while it is enabled; the handlers pass on to the object behind it only
/// what the step on screen allows, by the name of that object or of one of its ancestors.
/// </summary>
public sealed partial class TutorialManager
    : IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
      IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly List<RaycastResult> _hits = new(16);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!startReceiveMouseEvent)
        {
            return;
        }

        // The click may finish the step; whether it is passed on is decided by the step it was meant for.
        var step = currentTutorial;
        onClick.OnNext(Unit.Default);
        if (step is not { allowClick: true } || Behind(eventData) is not { } behind || !Allowed(behind, step.allowClickObjectsNameList))
        {
            return;
        }

        ExecuteEvents.ExecuteHierarchy(behind, eventData, ExecuteEvents.PointerClickHandler);
        if (step.finishByAllowedClick && currentTutorial == step && !waiting)
        {
            FinishCurrent();
        }
    }

    public void OnPointerDown(PointerEventData eventData) => PassClickPart(eventData, ExecuteEvents.PointerDownHandler);

    public void OnPointerUp(PointerEventData eventData) => PassClickPart(eventData, ExecuteEvents.PointerUpHandler);

    public void OnInitializePotentialDrag(PointerEventData eventData) => PassDrag(eventData, ExecuteEvents.InitializePotentialDragHandler);

    public void OnBeginDrag(PointerEventData eventData) => PassDrag(eventData, ExecuteEvents.BeginDragHandler);

    public void OnDrag(PointerEventData eventData) => PassDrag(eventData, ExecuteEvents.DragHandler);

    /// <summary>Whether the step on show lets the picture be moved (none on show lets it too).</summary>
    public bool LetsThePictureMove => currentTutorial is null || currentTutorial.allowDrag;

    /// <summary>The arrow keys moved the picture: a step met by dragging is met by that too.</summary>
    public void MovedByKeys()
    {
        if (currentTutorial is { finishByDragging: true } && !waiting)
        {
            onDragEnd.OnNext(Unit.Default);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (PassDrag(eventData, ExecuteEvents.EndDragHandler) && currentTutorial is { finishByDragging: true } && !waiting)
        {
            onDragEnd.OnNext(Unit.Default);
        }
    }

    private void PassClickPart<T>(PointerEventData eventData, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        if (currentTutorial is { allowClick: true } step && startReceiveMouseEvent
            && Behind(eventData) is { } behind && Allowed(behind, step.allowClickObjectsNameList))
        {
            ExecuteEvents.ExecuteHierarchy(behind, eventData, functor);
        }
    }

    private bool PassDrag<T>(PointerEventData eventData, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        if (currentTutorial is { allowDrag: true } step && startReceiveMouseEvent
            && Behind(eventData) is { } behind && Allowed(behind, step.allowDragObjectsNameList))
        {
            return ExecuteEvents.ExecuteHierarchy(behind, eventData, functor) is not null;
        }

        return false;
    }

    /// <summary>The front-most object under the pointer other than the overlay, asked afresh for every event.</summary>
    private SceneObject? Behind(PointerEventData eventData)
    {
        if (EventSystem.Current is not { } events)
        {
            return null;
        }

        var overlay = backgroundCollider?.SceneObject;
        events.RaycastAll(eventData, _hits);
        foreach (var hit in _hits)
        {
            if (hit.SceneObject is { } obj && obj != overlay)
            {
                return obj;
            }
        }

        return null;
    }

    private static bool Allowed(SceneObject target, List<string> names)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (names.Contains(t.SceneObject.Name))
            {
                return true;
            }
        }

        return false;
    }
}
