using System.Runtime.CompilerServices;

namespace Tessamoor.Game.Flow;

/// <summary>
/// An event value together with the enumeration it belongs to, so a pointer event 1 and a base event 1 differ.
/// A plain struct: messages are copied whole and must not box.
/// </summary>
public readonly record struct EventKind(Type? Enumeration, int Value)
{
    public static EventKind Of<T>(T value) where T : struct, Enum => new(typeof(T), ToInt(value));

    public bool Is<T>(T value) where T : struct, Enum => Enumeration == typeof(T) && Value == ToInt(value);

    // Every event enumeration is 32-bit; reading it in place avoids boxing on each comparison.
    private static int ToInt<T>(T value) where T : struct, Enum =>
        Unsafe.SizeOf<T>() == sizeof(int) ? Unsafe.As<T, int>(ref value) : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The member's name, or the number when the value names no member.</summary>
    public string Name => Enumeration is null ? Value.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : Enum.GetName(Enumeration, Enum.ToObject(Enumeration, Value)) ?? Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static implicit operator EventKind(BaseEventType value) => new(typeof(BaseEventType), (int)value);

    public static implicit operator EventKind(PanelMessageType value) => new(typeof(PanelMessageType), (int)value);

    public static implicit operator EventKind(PointerEventType value) => new(typeof(PointerEventType), (int)value);

    public static implicit operator EventKind(NCEventType value) => new(typeof(NCEventType), (int)value);

    public override string ToString() => Name;
}
