using System.Numerics;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Input;

/// <summary>
/// The frame's input as the host reported it. The host calls <see cref="BeginFrame"/> before each frame it runs;
/// the event system and game code read it during the frame. A frame the host did not report keeps the held state
/// and has no presses, releases, wheel or text, so a forgotten report never repeats a tap.
/// </summary>
public sealed class InputSource
{
    public const int MaxTouches = 10;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysHeldBefore = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly Touch[] _padFingers = new Touch[4];
    private readonly GamepadPointer _pad = new();
    private char[] _text = new char[16];
    private int _textLength;
    private string? _textString;
    private int _touchCount;
    private PointerButtons _buttons;
    private PointerButtons _pressed;
    private PointerButtons _released;
    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private Vector2 _wheel;
    private long _frame;

    /// <summary>The running loop's source, which its event system reads (see <see cref="LoopServices.Input"/>).</summary>
    public static InputSource Current
    {
        get => LoopServices.Current.Input;
        set => LoopServices.Current.Input = value;
    }

    /// <summary>Text on the clipboard; the backend mirrors the system clipboard into it and out of it.</summary>
    public string ClipboardText { get; set; } = string.Empty;

    public event Action<string>? ClipboardWritten;

    /// <summary>Stores the state for the frame about to run (or, without a loop, for reading at once).</summary>
    public void BeginFrame(in InputState state)
    {
        Sync();
        var padFingers = _pad.Update(state.Gamepad, state.PointerPosition, _padFingers);
        var pointer = _pad.Active ? _pad.Cursor : state.PointerPosition;
        var held = state.ButtonsHeld | (_pad.Active && state.Gamepad.A ? PointerButtons.Left : PointerButtons.None);
        var before = _buttons;
        _buttons = held;
        _pressed = state.ButtonsPressed | (_buttons & ~before);
        _released = state.ButtonsReleased | (before & ~_buttons);
        _pointerDelta = pointer - _pointer;
        _pointer = pointer;
        _wheel = state.WheelDelta;

        Array.Copy(_keysHeld, _keysHeldBefore, KeyCount);
        Array.Clear(_keysHeld);
        foreach (var key in state.KeysHeld)
        {
            _keysHeld[(int)key] = true;
        }

        // B goes back the way Escape does, so it follows whatever Escape does wherever the player is.
        _keysHeld[(int)Key.Escape] |= _pad.Active && state.Gamepad.B;

        _touchCount = Math.Min(state.Touches.Length, MaxTouches);
        state.Touches[.._touchCount].CopyTo(_touches);
        for (var i = 0; i < padFingers && _touchCount < MaxTouches; i++)
        {
            _touches[_touchCount++] = _padFingers[i];
        }

        _textString = null;
        _textLength = state.TypedText.Length;
        if (_text.Length < _textLength)
        {
            _text = new char[Math.Max(_textLength, _text.Length * 2)];
        }

        state.TypedText.CopyTo(_text);
        _frame = UpcomingFrame();
    }

    /// <summary>Where the gamepad's cursor is while the pad has the pointer (the window draws it there); else null.</summary>
    public Vector2? GamepadCursor => _pad.Active ? _pad.Cursor : null;

    public Vector2 PointerPosition
    {
        get
        {
            Sync();
            return _pointer;
        }
    }

    public Vector2 PointerDelta
    {
        get
        {
            Sync();
            return _pointerDelta;
        }
    }

    public Vector2 WheelDelta
    {
        get
        {
            Sync();
            return _wheel;
        }
    }

    public bool GetButton(PointerButtons button)
    {
        Sync();
        return (_buttons & button) != 0;
    }

    /// <summary>True in the frame the button went down, also when it came up again within the frame.</summary>
    public bool GetButtonDown(PointerButtons button)
    {
        Sync();
        return (_pressed & button) != 0;
    }

    /// <summary>True in the frame the button came up, also when it went down again within the frame.</summary>
    public bool GetButtonUp(PointerButtons button)
    {
        Sync();
        return (_released & button) != 0;
    }

    public bool GetKey(Key key)
    {
        Sync();
        return _keysHeld[(int)key];
    }

    public bool GetKeyDown(Key key)
    {
        Sync();
        return _keysHeld[(int)key] && !_keysHeldBefore[(int)key];
    }

    public bool GetKeyUp(Key key)
    {
        Sync();
        return !_keysHeld[(int)key] && _keysHeldBefore[(int)key];
    }

    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public int TouchCount
    {
        get
        {
            Sync();
            return _touchCount;
        }
    }

    public Touch GetTouch(int index)
    {
        Sync();
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Only {_touchCount} touches this frame.");
        }

        return _touches[index];
    }

    /// <summary>Text typed this frame, without allocating.</summary>
    public ReadOnlySpan<char> TypedTextSpan
    {
        get
        {
            Sync();
            return _text.AsSpan(0, _textLength);
        }
    }

    /// <summary>Text typed this frame; empty on most frames.</summary>
    public string TypedText
    {
        get
        {
            Sync();
            return _textLength == 0 ? string.Empty : _textString ??= new string(_text, 0, _textLength);
        }
    }

    /// <summary>Writes the clipboard as a copy command does; the backend forwards it to the system.</summary>
    public void CopyToClipboard(string text)
    {
        ClipboardText = text ?? string.Empty;
        ClipboardWritten?.Invoke(ClipboardText);
    }

    private static long CurrentFrame => GameLoop.Current?.Clock.FrameCount ?? 0;

    private static long UpcomingFrame()
    {
        var loop = GameLoop.Current;
        if (loop is null)
        {
            return 0;
        }

        // Reported between frames it belongs to the next one; reported inside a frame, to that frame.
        return loop.Phase == FramePhase.Render ? loop.Clock.FrameCount + 1 : loop.Clock.FrameCount;
    }

    /// <summary>Rolls a frame the host did not report forward from the last one: same levels, no edges.</summary>
    private void Sync()
    {
        var now = CurrentFrame;
        if (_frame >= now)
        {
            return;
        }

        _frame = now;
        _pressed = PointerButtons.None;
        _released = PointerButtons.None;
        Array.Copy(_keysHeld, _keysHeldBefore, KeyCount);
        _pointerDelta = Vector2.Zero;
        _wheel = Vector2.Zero;
        _textLength = 0;
        _textString = null;

        var kept = 0;
        for (var i = 0; i < _touchCount; i++)
        {
            var touch = _touches[i];
            if (touch.IsDown)
            {
                _touches[kept++] = touch with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            }
        }

        _touchCount = kept;
    }
}
