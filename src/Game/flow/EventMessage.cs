using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Game.Flow;

/// <summary>
/// The one record carried by the process-wide bus. A value type: every sender starts from the all-zero record and
/// sets only the fields its message uses.
/// </summary>
[Serializable]
public struct EventMessage
{
    public EventMessageType messageType;
    public EventKind eventType;
    public EngineObject? passingObject;
    public PointerEventData? passingEventData;
    public string? passingString;
    public bool passingBool;
    public int passingInt;
    public Action? callback;
    public Action? callback2;
    public Action? callback3;

    public EventMessage(EventMessageType messageType, EventKind eventType)
    {
        this = default;
        this.messageType = messageType;
        this.eventType = eventType;
    }

    /// <summary>Family and event, the event compared in enumeration and value.</summary>
    public readonly bool IsType<T>(EventMessageType _messageType, T _eventType) where T : struct, Enum =>
        messageType == _messageType && eventType.Is(_eventType);

    /// <summary>Family and the event's number only, as editor data stores it.</summary>
    public readonly bool IsType(EventMessageType _messageType, int _eventType) =>
        messageType == _messageType && eventType.Value == _eventType;

    /// <summary>This record as a pattern: a blank text matches any text, otherwise the text must be identical.</summary>
    public readonly bool CheckMatch(EventMessage other) =>
        messageType == other.messageType
        && eventType == other.eventType
        && (string.IsNullOrWhiteSpace(passingString) || string.Equals(passingString, other.passingString, StringComparison.Ordinal));

    public override readonly string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=yellow>{0}</color> - {1}:{2}", messageType, eventType.Name, passingString ?? string.Empty);
}
