using System.Numerics;

namespace Tessamoor.Engine.Input;

/// <summary>
/// What the host saw since the last frame: levels (held buttons and keys, touches with their phases) rather than
/// edges, so the input source derives presses and releases itself. Spans let a host pass reused buffers.
/// </summary>
public ref struct InputState
{
    public Vector2 PointerPosition;
    public PointerButtons ButtonsHeld;
    public Vector2 WheelDelta;
    public ReadOnlySpan<Touch> Touches;
    public ReadOnlySpan<Key> KeysHeld;
    public ReadOnlySpan<char> TypedText;
}
