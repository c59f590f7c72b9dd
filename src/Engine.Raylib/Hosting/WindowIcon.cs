/*
 * Draws one SVG from the content folder at several sizes and hands the set to raylib as the
 * window's icons. Apply reads and rasterizes, then Set pins the pixel arrays and passes native
 * descriptors that point into them. The failures Apply catches end in a logged warning, so the
 * caller carries on.
 */
using Raylib_cs;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>The game's icon on its window (title bar, task switcher), drawn from the content's SVG at the sizes desktops pick from.</summary>
internal static class WindowIcon
{
    public const string RelativePath = "icons/tessamoor.svg";

    private static readonly int[] Sides = [16, 32, 48, 64, 128];

    public static void Apply(string contentRoot)
    {
        var path = Path.Combine(contentRoot, RelativePath);
        try
        {
            var svg = File.ReadAllBytes(path);
            var (width, _) = SvgRasterizer.DesignSize(svg, RelativePath);
            // The width alone sets the scale: a design 16 wide is drawn at factors 1, 2, 3, 4 and
            // 8.
            Set([.. Sides.Select(side => SvgRasterizer.Rasterize(svg, side / width, RelativePath))]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            // Only the title bar is poorer for it.
            Log.Warning($"The window icon \"{path}\" cannot be used ({ex.Message}); the window has the desktop's default icon.");
        }
    }

    private static unsafe void Set(RgbaImage[] images)
    {
        // The descriptors hold raw addresses, so the garbage collector must not move these arrays
        // until the native call returns.
        var handles = images.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var natives = new Image[images.Length];
            for (var i = 0; i < images.Length; i++)
            {
                natives[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = images[i].Width,
                    Height = images[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The descriptor array is managed too and needs its own pin for the call.
            fixed (Image* first = natives)
            {
                RL.SetWindowIcons(first, natives.Length);
            }
        }
        finally
        {
            // Runs even when the call throws; an unfreed handle would keep its pixels pinned in
            // memory.
            foreach (var handle in handles)
            {
                handle.Free();
            }
        }
    }
}
