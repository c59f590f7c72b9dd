using System.Numerics;

namespace Tessamoor.Engine.Input;

/// <summary>
/// What the host saw since the last frame: levels (held buttons and keys, touches with their phases), from which the
/// input source derives presses and releases, plus the button edges a level cannot show: a button pressed and released
/// again between two reports (a quick tap on a touchpad). Spans let a host pass reused buffers.
/// </summary>
public ref struct InputState
{
    public Vector2 PointerPosition;
    public PointerButtons ButtonsHeld;

    /// <summary>Buttons that went down since the last report, also when they came up again before it.</summary>
    public PointerButtons ButtonsPressed;

    /// <summary>Buttons that came up since the last report, also when they went down again before it.</summary>
    public PointerButtons ButtonsReleased;
    public Vector2 WheelDelta;
    public ReadOnlySpan<Touch> Touches;
    public ReadOnlySpan<Key> KeysHeld;
    public ReadOnlySpan<char> TypedText;

    /// <summary>The first gamepad, which the input source turns into a cursor, its button, fingers and Escape.</summary>
    public GamepadState Gamepad;
}
