/*
 * Lets picture tests ask about a screenshot in game coordinates, whatever size the window had. A
 * letterbox fitted from the image size to the 1080 by 1920 game area turns game points into window
 * pixels. At samples one point, Count tallies the pixels of a rectangle that Near accepts, and
 * DistinctColours tells a blank picture from a drawn one.
 */
using System.Numerics;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Hosting;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>A screenshot read back, addressed in game pixels through the same letterbox the host uses.</summary>
internal sealed class Picture(RgbaImage image)
{
    private readonly Letterbox _box = Letterbox.Fit(image.Width, image.Height, 1080, 1920);

    public RgbaImage Image { get; } = image;

    public Color At(float gameX, float gameY)
    {
        var window = _box.GameToWindow(new Vector2(gameX, gameY));
        // A point on the far edge maps to one past the last pixel, so the result is clamped into
        // the image.
        var x = Math.Clamp((int)window.X, 0, Image.Width - 1);
        var y = Math.Clamp((int)window.Y, 0, Image.Height - 1);
        return Image.GetPixel(x, y);
    }

    /// <summary>How many window pixels inside the game rectangle are within <paramref name="tolerance"/> of the colour.</summary>
    public int Count(ScreenRect gameRect, Color color, float tolerance = 0.16f)
    {
        // Game y counts up and window y counts down, so the top left corner takes the rectangle's
        // YMax.
        var topLeft = _box.GameToWindow(new Vector2(gameRect.X, gameRect.YMax));
        var bottomRight = _box.GameToWindow(new Vector2(gameRect.XMax, gameRect.Y));
        var count = 0;
        for (var y = Math.Max(0, (int)topLeft.Y); y < Math.Min(Image.Height, (int)bottomRight.Y); y++)
        {
            for (var x = Math.Max(0, (int)topLeft.X); x < Math.Min(Image.Width, (int)bottomRight.X); x++)
            {
                if (Near(Image.GetPixel(x, y), color, tolerance))
                    count++;
            }
        }
        return count;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Pixels are four bytes each. Three are packed into one int as the key and the fourth,
        // alpha, is left out, so colours differing in alpha alone count once.
        for (var i = 0; i < Image.Pixels.Length; i += 4)
            seen.Add(Image.Pixels[i] | (Image.Pixels[i + 1] << 8) | (Image.Pixels[i + 2] << 16));
        return seen.Count;
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself; alpha is not compared.
    /// </summary>
    public static bool Near(Color a, Color b, float tolerance = 0.1f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;
}
