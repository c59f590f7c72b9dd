using System.Reactive;
using Tessamoor.Engine.Events;

namespace Tessamoor.Engine.UI;

/// <summary>A selectable that reports clicks while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners added at run time; clones start without them.</summary>
    public UiEvent OnClick { get; } = new();

    public IObservable<Unit> OnClickAsObservable() => OnClick.AsObservable();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>Clicks the button as a pointer would: nothing happens unless it is active, enabled and interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
