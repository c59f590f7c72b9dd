/*
 * Test components that turn pointer events into short strings, so a test can compare a whole
 * sequence of events with a list. A concrete recorder implements the handler interfaces for the
 * events it should receive and passes them to Note, which keeps the event data and adds a journal
 * entry. Some recorders also run a callback, which lets a test act in the middle of event
 * handling.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Engine.Tests.Events;

/// <summary>Writes "object.Event" into a shared journal for each pointer event it handles.</summary>
public abstract class Recorder : Behaviour
{
    /// <summary>
    /// A recorder starts with a list of its own. To see the order of events across several objects,
    /// assign the same list to all of their recorders.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    /// <summary>
    /// Null until the first event is noted, then replaced at each later one.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    protected void Note(string what, PointerEventData data)
    {
        Last = data;
        Journal.Add($"{SceneObject.Name}.{what}");
    }
}

public sealed class ClickRecorder : Recorder, IPointerClickHandler
{
    public Action<PointerEventData>? OnClick { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Noted before the callback runs, so entries that the callback causes come after this one,
        // and this one stays if the callback throws.
        Note("Click", eventData);
        OnClick?.Invoke(eventData);
    }
}

public sealed class PressRecorder : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Action<PointerEventData>? OnDown { get; set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        Note("Down", eventData);
        OnDown?.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
}

/// <summary>
/// Handles the press but not the release or the click, so an object with this recorder alone is no
/// click handler.
/// </summary>
public sealed class DownRecorder : Recorder, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
}

public sealed class DragRecorder : Recorder, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => Note("PotentialDrag", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
}

public sealed class HoverRecorder : Recorder, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);

    /// <summary>
    /// The vertical scroll amount becomes part of the entry: a delta of 1 gives "Scroll1" and -1
    /// gives "Scroll-1". The horizontal amount is not recorded.
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Note($"Scroll{eventData.ScrollDelta.Y}", eventData);
}
