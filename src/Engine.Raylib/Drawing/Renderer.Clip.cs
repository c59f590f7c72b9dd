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
        if (_clips.Count == 0)
        {
            RL.EndScissorMode();
            return;
        }
        var clip = _clips.Peek();
        var x = (int)MathF.Floor(clip.X);
        var top = (int)MathF.Floor(Height - clip.YMax);
        var right = (int)MathF.Ceiling(clip.XMax);
        var bottom = (int)MathF.Ceiling(Height - clip.Y);
        RL.BeginScissorMode(x, top, Math.Max(0, right - x), Math.Max(0, bottom - top));
    }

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
