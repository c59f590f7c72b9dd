using System.Buffers.Binary;
using System.Globalization;
using System.Xml;

namespace Tessamoor.Engine.Content;

/// <summary>Reads a picture's pixel size without decoding it: the PNG header, or the SVG root's size attributes (the whole SVG is checked to be well-formed XML).</summary>
internal static class ImageHeaderReader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static ImageAsset Read(string key, ReadOnlyMemory<byte> bytes)
    {
        if (key.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            var (w, h) = ReadPng(bytes.Span);
            return new ImageAsset(key, ImageFormat.Png, w, h, bytes);
        }

        // A key without the .png ending, in whatever letter case, goes to the SVG parser, so a
        // wrongly named file fails with an SVG message.
        var (width, height) = ReadSvg(bytes);
        return new ImageAsset(key, ImageFormat.Svg, width, height, bytes);
    }

    /// <summary>
    /// The 24 bytes cover the 8-byte signature, the chunk's length and type (4 each) and two 4-byte
    /// sizes at offsets 16 and 20. The length is tested first, so the slices after it cannot run
    /// past the end.
    /// </summary>
    private static (int Width, int Height) ReadPng(ReadOnlySpan<byte> data)
    {
        // Signature, then the IHDR chunk: length, type, width, height (big-endian).
        if (data.Length < 24 || !data[..8].SequenceEqual(PngSignature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("not a PNG file (no PNG signature and header)");
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        // The sizes are read as signed, so a stored value of 0x80000000 or more turns negative and
        // is refused along with zero.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"the PNG header gives an impossible size {width}x{height}");
        }

        return (width, height);
    }

    private static (int Width, int Height) ReadSvg(ReadOnlyMemory<byte> bytes)
    {
        // No DTDs and no resolver: an SVG from a server must not make us fetch or expand anything.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        using var reader = XmlReader.Create(stream, settings);
        try
        {
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
            {
                throw new InvalidDataException("not an SVG file (the root element is not <svg>)");
            }

            var width = Length(reader.GetAttribute("width"));
            var height = Length(reader.GetAttribute("height"));
            if ((width is null || height is null) && ViewBox(reader.GetAttribute("viewBox")) is var (vw, vh))
            {
                width ??= vw;
                height ??= vh;
            }

            if (width is not > 0 || height is not > 0)
            {
                throw new InvalidDataException("the SVG root gives no usable width and height (pixels or a viewBox)");
            }

            // The rasterizer reads the whole document later, off the loop: a cut file or an undeclared entity must
            // fail here, naming the file, not draw nothing.
            while (reader.Read())
            {
            }

            return ((int)Math.Ceiling(width.Value), (int)Math.Ceiling(height.Value));
        }
        catch (XmlException ex)
        {
            throw new InvalidDataException($"the SVG file is not well-formed XML ({ex.Message})", ex);
        }
    }

    // Only plain numbers and pixels are sizes; other units defer to the viewBox.
    private static double? Length(string? text)
    {
        if (text is null)
        {
            return null;
        }

        var trimmed = text.Trim();
        if (trimmed.EndsWith("px", StringComparison.Ordinal))
        {
            trimmed = trimmed[..^2];
        }

        // "24px" arrives as "24" and parses; "50%" or "10mm" does not, and gives null.
        return double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    private static (double, double)? ViewBox(string? text)
    {
        if (text is null)
        {
            return null;
        }

        // The four parts are min-x, min-y, width and height, so only the last two are parsed.
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 4
            && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
            && double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
        {
            return (w, h);
        }

        return null;
    }
}
