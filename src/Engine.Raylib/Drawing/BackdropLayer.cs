using System.Numerics;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// One piece of art over the whole picture, drawn under everything until <paramref name="done"/> first holds (the
/// scene that shows the same art is up). Its art is asked for on the first frame, so the window's first picture waits
/// for it (drawn on a worker, or read from the raster cache) instead of showing an empty black frame.
/// </summary>
public sealed class BackdropLayer(EngineTextures textures, Texture art, Func<bool> done) : IRenderLayer
{
    private bool _done;

    public void Draw(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_done || (_done = done()))
            return;
        if (textures.Get(art, renderer.Width / (float)art.Width * MathF.Max(renderer.TargetScale.X, renderer.TargetScale.Y)) is not { } device)
            return;
        renderer.DrawQuad(device, new ScreenRect(0f, 0f, device.Width, device.Height), Vector2.Zero, new Vector2(renderer.Width, 0f),
            new Vector2(renderer.Width, renderer.Height), new Vector2(0f, renderer.Height), Color.White);
    }
}
