using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>Writes what the window shows, at window size, as a PNG file; or the game picture at the size it was drawn.</summary>
internal static class ScreenshotWriter
{
    /// <summary>Call after the frame is drawn and before it is shown.</summary>
    public static bool Write(string path, Drawing.Renderer? picture = null)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var image = picture is null ? WindowImage() : PictureImage(picture);
        try
        {
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine($"The screenshot file must end in .png: {path}");
                return false;
            }
            if (!RL.ExportImage(image, full))
            {
                Console.Error.WriteLine($"The screenshot could not be written to {path}.");
                return false;
            }
            Log.Info($"Screenshot of {image.Width} x {image.Height} written to {full}.");
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // raylib reads the screen at its size times the desktop's scale, but on X11 the window's pixels are its size:
    // the rows past them come back empty, so the image keeps only the window's own corner.
    private static Raylib_cs.Image WindowImage()
    {
        var image = RL.LoadImageFromScreen();
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        if (image.Width > width || image.Height > height)
            RL.ImageCrop(ref image, new Raylib_cs.Rectangle(0, image.Height - height, width, height));
        return image;
    }

    private static Raylib_cs.Image PictureImage(Drawing.Renderer picture)
    {
        // The picture is drawn with y up, so its rows come back bottom first.
        var image = RL.LoadImageFromTexture(picture.SceneTexture);
        RL.ImageFlipVertical(ref image);
        return image;
    }
}
