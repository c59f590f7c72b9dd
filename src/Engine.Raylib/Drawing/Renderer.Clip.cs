using System.Numerics;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Raylib.Drawing;

public sealed partial class Renderer
{
    private readonly Stack<ScreenRect> _clips = new();

    /// <summary>Clips later drawing to <paramref name="rect"/> (within any clip already pushed) until <see cref="PopClip"/>.</summary>
    public void PushClip(ScreenRect rect)
    {
        RequireFrame();
        var clip = _clips.Count == 0 ? rect : Intersect(_clips.Peek(), rect);
        _clips.Push(clip);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        // Scissor changes apply to what is drawn next, so the pending batch goes out first (raylib does this).
        FlushQuads();
        if (Rehearsing)
        {
            var rect = _clips.Count == 0 ? default : _clips.Peek();
            Rehearse(rect.X, rect.Y);
            Rehearse(rect.Width, rect.Height);
            return;
        }
        if (_clips.Count == 0)
        {
            RL.EndScissorMode();
            return;
        }
        var (x, top, width, height) = ScissorOf(_clips.Peek(), Height, TargetScale);
        RL.BeginScissorMode(x, top, width, height);
    }

    /// <summary>
    /// A clip in game pixels (y up) as the target's pixel rows and columns (y down) that the scissor keeps: those
    /// whose centres lie inside, the pixels a fill of the same rectangle would cover.
    /// </summary>
    internal static (int X, int Top, int Width, int Height) ScissorOf(ScreenRect clip, int pictureHeight, Vector2 scale)
    {
        var x = FirstPixelFrom(clip.X * scale.X);
        var top = FirstPixelFrom((pictureHeight - clip.YMax) * scale.Y);
        var right = FirstPixelFrom(clip.XMax * scale.X);
        var bottom = FirstPixelFrom((pictureHeight - clip.Y) * scale.Y);
        return (x, top, Math.Max(0, right - x), Math.Max(0, bottom - top));
    }

    // The first pixel whose centre lies at or past an edge; a centre on the edge belongs to the pixels after it.
    private static int FirstPixelFrom(float edge) => (int)MathF.Ceiling(edge - 0.5f);

    private void ResetClip()
    {
        if (_clips.Count == 0)
            return;
        FlushQuads();
        _clips.Clear();
        RL.EndScissorMode();
    }

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return new ScreenRect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }
}
