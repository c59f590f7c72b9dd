/*
 * Divides a byte count by 1024 until it fits a unit, then formats it culture-independently.
 */
using System.Globalization;

namespace Tessamoor.Game.Core;

/// <summary>Byte counts as the start panel shows them.</summary>
public static class SizeText
{
    private static readonly string[] Units = ["B", "KB", "MB", "GB", "TB"];

    public static string GetSizeString(double size)
    {
        var unit = 0;
        // 1536 gives "1.5 KB"; from 1024 TB up the number just grows.
        while (size >= 1024 && unit < Units.Length - 1)
        {
            size /= 1024;
            unit++;
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:0.##} {1}", size, Units[unit]);
    }
}
