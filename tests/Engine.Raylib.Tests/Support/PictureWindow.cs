using Raylib_cs;
using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>
/// A hidden window in the test process, for drawing into a game picture and reading it back. The device belongs to
/// the thread that opens it, so a test opens, draws, reads and closes within its own body.
/// </summary>
internal sealed class PictureWindow : IDisposable
{
    public PictureWindow(int width, int height)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(width, height, "picture test");
        Renderer = new Renderer(width, height);
    }

    public Renderer Renderer { get; }

    /// <summary>The picture as drawn, with game y counting up from the bottom row.</summary>
    public Color At(int gameX, int gameY)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(Renderer.SceneTexture);
        try
        {
            // Render targets are stored bottom-up, so the image's rows already count up as game y does.
            var c = Raylib_cs.Raylib.GetImageColor(image, gameX, gameY);
            return new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        Renderer.Dispose();
        // raylib keeps its window flags across windows of one process: a later window would open hidden too.
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.CloseWindow();
    }
}
