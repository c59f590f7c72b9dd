/*
 * Walks the header and table directory of a font held in memory and rejects it at the first
 * inconsistency. Validate finds where the font starts, checks that its directory and the tables
 * listed there lie inside the data, then checks that the needed tables are present. Each check
 * makes the reads after it stay in range, so their order matters.
 */
using System.Buffers.Binary;

namespace Tessamoor.Engine.Text;

/// <summary>
/// Checks the table directory of a TrueType/OpenType file before the rasterizer reads it,
/// because the rasterizer trusts every offset and would read past the buffer of a broken file.
/// </summary>
internal static class SfntCheck
{
    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Returns the offset of the font inside the data, or throws with the reason.</summary>
    public static int Validate(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12)
            throw Broken(name, "the file is too short to hold a font header");
        var offset = 0;
        if (Tag(data, 0) == "ttcf")
        {
            if (data.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) == 0)
                throw Broken(name, "the font collection is empty");
            var first = BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
            // Leaves 12 readable bytes at the offset, enough for the font header. Comparing as
            // unsigned also stops a huge value from turning negative in the cast below.
            if (first > (uint)data.Length - 12)
                throw Broken(name, "the collection points outside the file");
            offset = (int)first;
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
        if (version != 0x00010000 && Tag(data, offset) is not ("OTTO" or "true"))
            throw Broken(name, "it is not a TrueType or OpenType file");
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[(offset + 4)..]);
        // A 12-byte header is followed by 16 bytes per table, so 10 tables end 172 bytes after the
        // offset.
        long directoryEnd = offset + 12L + (16L * tableCount);
        if (tableCount == 0 || directoryEnd > data.Length)
            throw Broken(name, "the table directory is cut off");
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            var record = offset + 12 + (16 * i);
            var tag = Tag(data, record);
            // Held as long because two 32-bit values can add up past 32 bits and wrap to a small,
            // valid-looking end. Offsets count from the start of the data, also inside a
            // collection.
            long start = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 12)..]);
            if (start + length > data.Length)
                throw Broken(name, $"table '{tag}' lies outside the file");
            found.Add(tag);
        }
        foreach (var tag in RequiredTables)
        {
            if (!found.Contains(tag))
                throw Broken(name, $"table '{tag}' is missing");
        }
        // TrueType outlines need both tables, while CFF stands alone; its tag is padded with a
        // space to four characters.
        if (!(found.Contains("glyf") && found.Contains("loca")) && !found.Contains("CFF "))
            throw Broken(name, "it has no glyph outlines");
        return offset;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees that the caller's path
    /// ends at its throw.
    /// </summary>
    public static InvalidDataException Broken(string name, string reason) =>
        new($"Font '{name}' cannot be loaded: {reason}.");

    private static string Tag(ReadOnlySpan<byte> data, int at) =>
        string.Create(4, data.Slice(at, 4).ToArray(), static (chars, bytes) =>
        {
            for (var i = 0; i < 4; i++)
                chars[i] = (char)bytes[i];
        });
}
