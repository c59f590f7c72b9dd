using System.Globalization;
using System.Numerics;
using Tessamoor.Engine.Input;

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>
/// Timed mouse gestures played into the window in place of the real mouse, for screenshots and window tests: each
/// line is "FRAME GESTURE ARGS", positions in game pixels with y up (0 0 is the picture's bottom-left corner).
/// Frames count from the first frame the host shows (after a held load). The gestures go through the same mapping
/// as the mouse (the wheel and right-drag become the two pinch fingers), so a script taps as a player's mouse does.
/// <code>
/// 10 tap X Y               press in frame 10, release in frame 11
/// 40 drag X1 Y1 X2 Y2 [N]  press, move over N frames (default 12), hold a frame, release
/// 80 rightdrag X1 Y1 X2 Y2 [N]
/// 90 wheel X Y NOTCHES     one wheel report of NOTCHES (negative: towards the player)
/// 95 move X Y              the pointer rests there
/// 99 type TEXT             typed characters (e.g. + or -)
/// 120 stick X Y [N]        a gamepad's left stick held at X Y (each -1 to 1, y up) for N frames (default 12)
/// </code>
/// </summary>
public sealed class InputScript
{
    public const int DefaultDragFrames = 12;

    private readonly Dictionary<long, Sample> _samples;

    private InputScript(Dictionary<long, Sample> samples, long lastFrame, Vector2 firstPointer)
    {
        _samples = samples;
        LastFrame = lastFrame;
        FirstPointer = firstPointer;
    }

    /// <summary>The last frame any gesture touches; after it the pointer rests where it was left.</summary>
    public long LastFrame { get; }

    internal Vector2 FirstPointer { get; }

    /// <summary>What the mouse does in one frame; held buttons are levels, the wheel and the text happen in that frame only.</summary>
    internal readonly record struct Sample(Vector2 Pointer, PointerButtons Held, float Wheel, string Typed, Vector2 Stick = default);

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"The input script {path} cannot be read: {ex.Message}", ex);
        }

        return Parse(text);
    }

    /// <summary>Reads a script; a malformed line is a <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var gestures = new List<(long Frame, int Line, Action<Builder> Apply)>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var number = i + 1;
            var frame = words.Length > 1 && long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0
                ? f
                : throw new FormatException($"Input script line {number}: expected \"FRAME GESTURE ...\" with a frame from 1, not \"{line}\".");
            gestures.Add((frame, number, Gesture(words, frame, number)));
        }

        // Later lines win where gestures overlap, whatever order they were written in.
        var builder = new Builder();
        foreach (var (_, _, apply) in gestures.OrderBy(g => g.Frame).ThenBy(g => g.Line))
            apply(builder);
        return builder.Build();
    }

    /// <summary>The mouse in <paramref name="frame"/> (from 1): where it rests, or the gesture planned for it.</summary>
    internal Sample At(long frame, Vector2 restingPointer) =>
        _samples.TryGetValue(frame, out var sample) ? sample : new Sample(restingPointer, PointerButtons.None, 0f, string.Empty);

    private static Action<Builder> Gesture(string[] words, long frame, int line)
    {
        float Number(int index) =>
            index < words.Length && float.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
                ? value
                : throw new FormatException($"Input script line {line}: \"{words[1]}\" needs a number as argument {index - 1}.");

        int Frames(int index)
        {
            if (index >= words.Length)
                return DefaultDragFrames;
            return int.TryParse(words[index], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 10_000
                ? n
                : throw new FormatException($"Input script line {line}: the frame count must be 1 to 10000, not \"{words[index]}\".");
        }

        void Arguments(int min, int max)
        {
            var count = words.Length - 2;
            if (count < min || count > max)
                throw new FormatException($"Input script line {line}: \"{words[1]}\" takes {(min == max ? $"{min}" : $"{min} to {max}")} arguments, not {count}.");
        }

        switch (words[1])
        {
            case "tap":
                {
                    Arguments(2, 2);
                    var at = new Vector2(Number(2), Number(3));
                    return b => b.Tap(frame, at);
                }
            case "drag" or "rightdrag":
                {
                    Arguments(4, 5);
                    var from = new Vector2(Number(2), Number(3));
                    var to = new Vector2(Number(4), Number(5));
                    var steps = Frames(6);
                    var button = words[1] == "drag" ? PointerButtons.Left : PointerButtons.Right;
                    return b => b.Drag(frame, from, to, steps, button);
                }
            case "wheel":
                {
                    Arguments(3, 3);
                    var at = new Vector2(Number(2), Number(3));
                    var notches = Number(4);
                    return b => b.Set(frame, b.Get(frame, at) with { Pointer = at, Wheel = notches });
                }
            case "move":
                {
                    Arguments(2, 2);
                    var at = new Vector2(Number(2), Number(3));
                    return b => b.Set(frame, b.Get(frame, at) with { Pointer = at });
                }
            case "type":
                {
                    Arguments(1, 1);
                    var typed = words[2];
                    return b => b.Set(frame, b.Get(frame, b.Resting) with { Typed = typed });
                }
            case "stick":
                {
                    Arguments(2, 3);
                    var tilt = new Vector2(Number(2), Number(3));
                    if (tilt.X is < -1f or > 1f || tilt.Y is < -1f or > 1f)
                        throw new FormatException($"Input script line {line}: a stick's tilt is -1 to 1 each way, not {tilt.X} {tilt.Y}.");
                    var frames = Frames(4);
                    return b =>
                    {
                        for (var i = 0; i < frames; i++)
                            b.Set(frame + i, b.Get(frame + i, b.Resting) with { Stick = tilt });
                    };
                }
            default:
                throw new FormatException($"Input script line {line}: unknown gesture \"{words[1]}\" (tap, drag, rightdrag, wheel, move, type, stick).");
        }
    }

    private sealed class Builder
    {
        private readonly Dictionary<long, Sample> _samples = [];
        private long _last;
        private Vector2? _first;

        public Vector2 Resting { get; private set; }

        public Sample Get(long frame, Vector2 pointer) =>
            _samples.TryGetValue(frame, out var sample) ? sample : new Sample(pointer, PointerButtons.None, 0f, string.Empty);

        public void Set(long frame, Sample sample)
        {
            _samples[frame] = sample;
            _first ??= sample.Pointer;
            _last = Math.Max(_last, frame);
            Resting = sample.Pointer;
        }

        public void Tap(long frame, Vector2 at)
        {
            Set(frame, Get(frame, at) with { Pointer = at, Held = PointerButtons.Left });
            Set(frame + 1, Get(frame + 1, at) with { Pointer = at, Held = PointerButtons.None });
        }

        public void Drag(long frame, Vector2 from, Vector2 to, int steps, PointerButtons button)
        {
            Set(frame, Get(frame, from) with { Pointer = from, Held = button });
            for (var i = 1; i <= steps; i++)
                Set(frame + i, Get(frame + i, from) with { Pointer = Vector2.Lerp(from, to, (float)i / steps), Held = button });

            // A held frame where it ends, so nothing flings on release.
            Set(frame + steps + 1, Get(frame + steps + 1, to) with { Pointer = to, Held = button });
            Set(frame + steps + 2, Get(frame + steps + 2, to) with { Pointer = to, Held = PointerButtons.None });
        }

        public InputScript Build() => new(_samples, _last, _first ?? Vector2.Zero);
    }
}
