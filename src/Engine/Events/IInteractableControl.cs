namespace Tessamoor.Engine.Events;

/// <summary>A control that can be switched off for input (a button). Senders of pointer messages stay silent while it is.</summary>
public interface IInteractableControl
{
    bool Interactable { get; }
}
