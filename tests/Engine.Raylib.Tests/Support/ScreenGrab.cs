/*
 * Copies a rectangle of an X display's root window into an RgbaImage through direct libX11 calls.
 * Take opens its own connection, fetches the rectangle as one image, unpacks it pixel by pixel and
 * releases both native handles in nested finally blocks, so a failed assertion leaks neither.
 * Nothing is kept between calls.
 */
using System.Runtime.InteropServices;
using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>What the X server shows in a rectangle of the screen, read back as a player's eyes would see it.</summary>
internal static class ScreenGrab
{
    private const int ZPixmap = 2;

    public static RgbaImage Take(string display, int x, int y, int width, int height)
    {
        var connection = XOpenDisplay(display);
        Assert.True(connection != 0, $"The display {display} could not be opened.");
        try
        {
            var root = XDefaultRootWindow(connection);
            // The mask with every bit set asks for all colour planes. The rectangle must lie
            // wholly on the screen: Xlib reports one that reaches past the root as a protocol
            // error, not as a zero image.
            var image = XGetImage(connection, root, x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            Assert.True(image != 0, $"The screen's {width} x {height} at {x},{y} could not be read.");
            try
            {
                var pixels = new byte[width * height * 4];
                for (var row = 0; row < height; row++)
                {
                    for (var column = 0; column < width; column++)
                    {
                        // A true-colour pixel of the default visual: 8 bits each of red, green and blue.
                        var pixel = XGetPixel(image, column, row);
                        // Rows run from the top without padding, four bytes a pixel: at width 200,
                        // row 1, column 3 starts at (200 + 3) * 4 = 812.
                        var i = ((row * width) + column) * 4;
                        // The byte casts drop the higher bits, so 0x336699 gives 0x33, 0x66 and
                        // 0x99.
                        pixels[i] = (byte)(pixel >> 16);
                        pixels[i + 1] = (byte)(pixel >> 8);
                        pixels[i + 2] = (byte)pixel;
                        pixels[i + 3] = 255;
                    }
                }
                return new RgbaImage(width, height, pixels);
            }
            finally
            {
                // Frees the pixel data along with the image structure, so it must come after the
                // last XGetPixel.
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern nuint XGetPixel(nint image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(nint image);
}
