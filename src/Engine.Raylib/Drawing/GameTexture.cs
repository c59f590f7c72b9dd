/*
 * Owns one device texture handle until Dispose; an Id of zero marks it as gone.
 */
using Raylib_cs;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>A texture on the graphics device, made by the <see cref="Renderer"/>.</summary>
public sealed class GameTexture : IDisposable
{
    internal GameTexture(Texture2D native)
    {
        Native = native;
    }

    internal Texture2D Native { get; private set; }

    public int Width => Native.Width;

    public int Height => Native.Height;

    public bool IsDisposed => Native.Id == 0;

    public void Dispose()
    {
        if (Native.Id == 0)
            return;
        // Quads waiting in the live batch name this texture by id, so they are drawn before it is
        // freed.
        QuadBatch.FlushLive();
        RL.UnloadTexture(Native);
        Native = default;
    }
}
