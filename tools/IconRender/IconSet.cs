using System.Buffers.Binary;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.IconRender;

/// <summary>The game's icon drawn from its one SVG at the sizes desktops ask for: hicolor PNGs for Linux, an .ico for Windows.</summary>
public static class IconSet
{
    /// <summary>The sizes of the freedesktop icon theme's folders that menus and docks read.</summary>
    public static readonly int[] HicolorSides = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>What Windows picks from for the title bar, the taskbar, Explorer and the desktop at any scale.</summary>
    public static readonly int[] WindowsSides = [16, 24, 32, 48, 64, 128, 256];

    public static byte[] Png(byte[] svg, int side)
    {
        var (width, height) = SvgRasterizer.DesignSize(svg, "icon");
        if (Math.Abs(width - height) > 0.5f)
            throw new InvalidDataException($"The icon must be square, not {width} x {height}.");
        var image = SvgRasterizer.Rasterize(svg, side / width, "icon");
        return SvgRasterizer.EncodePng(image);
    }

    /// <summary>An .ico holding one PNG per size (the form Windows reads since Vista).</summary>
    public static byte[] Ico(byte[] svg)
    {
        var images = WindowsSides.Select(side => (side, png: Png(svg, side))).ToArray();
        using var stream = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        stream.Write(header);
        var offset = 6 + (16 * images.Length);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (side, png) in images)
        {
            entry.Clear();
            // A side of 256 is written as 0.
            entry[0] = (byte)(side % 256);
            entry[1] = (byte)(side % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            stream.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
            stream.Write(png);
        return stream.ToArray();
    }
}
