using System.Numerics;
using System.Text;
using Raylib_cs;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Raylib.Hosting;

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>
/// Reports the window's mouse, keyboard and typed text to the engine's input source once per frame,
/// mapped through the letterbox into game pixels; mirrors the clipboard both ways. A left-button tap that raylib's
/// level missed (press and release in one poll) is recovered from the system's own button events where it has them.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly Key[] _held = new Key[KeyMap.Entries.Length];
    private readonly Touch[] _touches = new Touch[2];
    private readonly PinchEmulator _pinch = new();
    private readonly InputSource _source;
    private readonly X11ButtonEvents? _systemButtons = X11ButtonEvents.TryOpen();
    private readonly QuickTapRecovery _taps = new();
    private readonly List<bool> _edges = [];
    private readonly KeyPresses _keys = new();
    private readonly InputScript? _script;
    private char[] _text = new char[32];
    private Vector2 _scriptPointer;

    /// <summary>With a <paramref name="script"/>, its gestures stand in for the mouse and typed text.</summary>
    public RaylibInput(InputSource source, InputScript? script = null)
    {
        _source = source;
        _script = script;
        _scriptPointer = script?.FirstPointer ?? Vector2.Zero;
        _source.ClipboardWritten += WriteClipboard;
    }

    /// <summary>Reports this frame; <paramref name="scriptFrame"/> is the frame a script plays (0 while the host holds its count).</summary>
    public void Report(Letterbox box, long scriptFrame = 0, float seconds = 1f / 60f)
    {
        Vector2 pointer;
        PointerButtons buttons;
        Vector2 wheel;
        var lostTap = PointerButtons.None;
        ReadOnlySpan<char> typed;
        var stick = Vector2.Zero;
        if (_script is not null)
        {
            var sample = scriptFrame > 0 ? _script.At(scriptFrame, _scriptPointer) : new InputScript.Sample(_scriptPointer, PointerButtons.None, 0f, string.Empty);
            pointer = _scriptPointer = sample.Pointer;
            buttons = sample.Held;
            wheel = new Vector2(0f, sample.Wheel);
            typed = sample.Typed;
            stick = sample.Stick;
        }
        else
        {
            pointer = box.WindowToGame(RL.GetMousePosition());
            buttons = PointerButtons.None;
            if (RL.IsMouseButtonDown(MouseButton.Left))
                buttons |= PointerButtons.Left;
            if (RL.IsMouseButtonDown(MouseButton.Right))
                buttons |= PointerButtons.Right;
            if (RL.IsMouseButtonDown(MouseButton.Middle))
                buttons |= PointerButtons.Middle;
            wheel = RL.GetMouseWheelMoveV();
            lostTap = LostTap((buttons & PointerButtons.Left) != 0) ? PointerButtons.Left : PointerButtons.None;
            typed = ReadTypedText();
        }

        // A key tapped between two polls is reported held for this one frame: it goes down now and up in the next.
        // A modifier counts as held in the poll it was let go in too, so a chord tapped at once (Ctrl+V) still holds
        // it while its key goes down, even when the server's events fall into two polls.
        var held = 0;
        foreach (var (key, native) in KeyMap.Entries)
        {
            if (KeyMap.IsModifier(key) ? _keys.DownSinceLastPoll(native) : _keys.DownOrTapped(native))
                _held[held++] = key;
        }

        var control = _keys.DownSinceLastPoll(KeyboardKey.LeftControl) || _keys.DownSinceLastPoll(KeyboardKey.RightControl);
        if (control && _keys.Pressed(KeyboardKey.V))
            _source.ClipboardText = RL.GetClipboardText_() ?? string.Empty;

        var touches = _pinch.Update(pointer, (buttons & PointerButtons.Right) != 0, wheel.Y, _touches);
        var state = new InputState
        {
            PointerPosition = pointer,
            ButtonsHeld = buttons,
            ButtonsPressed = lostTap,
            ButtonsReleased = lostTap,
            WheelDelta = new Vector2(wheel.X, wheel.Y),
            Touches = _touches.AsSpan(0, touches),
            KeysHeld = _held.AsSpan(0, held),
            TypedText = typed,
            Gamepad = _script is null ? ReadGamepad(seconds) : new GamepadState { Connected = true, LeftStick = stick, Seconds = seconds },
        };
        _source.BeginFrame(state);
    }

    /// <summary>The keys pressed since the last poll; the host calls this once a frame, before it reads shortcuts.</summary>
    public KeyPresses ReadKeys()
    {
        _keys.Read();
        return _keys;
    }

    private bool LostTap(bool leftDown)
    {
        if (_systemButtons is null)
            return false;
        // Drain appends, so edges left from the last frame would count twice. Draining continues
        // without focus, so clicks made elsewhere are used up with inWindow false rather than
        // surfacing later.
        _edges.Clear();
        _systemButtons.Drain(_edges);
        return _taps.Frame(leftDown, _edges, RL.IsWindowFocused() && RL.IsCursorOnScreen());
    }

    private const int FirstPad = 0;

    private static GamepadState ReadGamepad(float seconds)
    {
        if (!RL.IsGamepadAvailable(FirstPad))
            return default;
        // raylib's stick y grows downwards and its triggers rest at -1.
        return new GamepadState
        {
            Connected = true,
            LeftStick = new Vector2(RL.GetGamepadAxisMovement(FirstPad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(FirstPad, GamepadAxis.LeftY)),
            RightStick = new Vector2(RL.GetGamepadAxisMovement(FirstPad, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(FirstPad, GamepadAxis.RightY)),
            LeftTrigger = (RL.GetGamepadAxisMovement(FirstPad, GamepadAxis.LeftTrigger) + 1f) / 2f,
            RightTrigger = (RL.GetGamepadAxisMovement(FirstPad, GamepadAxis.RightTrigger) + 1f) / 2f,
            A = RL.IsGamepadButtonDown(FirstPad, GamepadButton.RightFaceDown),
            B = RL.IsGamepadButtonDown(FirstPad, GamepadButton.RightFaceRight),
            Seconds = seconds,
        };
    }

    private ReadOnlySpan<char> ReadTypedText()
    {
        var length = 0;
        for (var codepoint = RL.GetCharPressed(); codepoint != 0; codepoint = RL.GetCharPressed())
        {
            // Surrogates and values beyond Unicode fail TryCreate; control characters are dropped
            // as well.
            if (!Rune.TryCreate(codepoint, out var rune) || Rune.IsControl(rune))
                continue;
            // A rune needs at most two chars. With 31 of 32 used, 33 are needed and the array
            // doubles to 64; one doubling is enough because length never exceeds the array.
            if (_text.Length < length + 2)
                Array.Resize(ref _text, _text.Length * 2);
            length += rune.EncodeToUtf16(_text.AsSpan(length));
        }
        return _text.AsSpan(0, length);
    }

    private static void WriteClipboard(string text) => RL.SetClipboardText(text);

    public void Dispose()
    {
        _source.ClipboardWritten -= WriteClipboard;
        _systemButtons?.Dispose();
    }
}
