using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Vector;

/// <summary>
/// Rasterized SVG art kept as PNG files named by the hash of the SVG bytes and the scale, so that a
/// later start reads the pixels instead of drawing them again, and changed art is drawn anew.
/// </summary>
public sealed class SvgRasterCache(string folder)
{
    /// <summary>Zoomed art stays sharp when drawn at this many texture pixels per design pixel.</summary>
    public const float DefaultScale = 3f;

    /// <summary>No texture side grows beyond this, whatever the art's size.</summary>
    public const int MaxSide = 4096;

    // Bump when the rasterizer's output changes, so that old files are not reused.
    private const string FormatVersion = "1";

    public string Folder { get; } = folder ?? throw new ArgumentNullException(nameof(folder));

    public int RasterizedCount { get; private set; }

    public int CacheHitCount { get; private set; }

    public RgbaImage Load(string svgPath, float scale = DefaultScale)
    {
        if (!File.Exists(svgPath))
            throw new FileNotFoundException($"The art file '{Path.GetFileName(svgPath)}' is missing.", svgPath);
        return Load(File.ReadAllBytes(svgPath), scale, Path.GetFileName(svgPath));
    }

    public RgbaImage Load(byte[] svg, float scale = DefaultScale, string nameForErrors = "SVG")
    {
        ArgumentNullException.ThrowIfNull(svg);
        // Keyed by the requested scale, so that a hit needs no parse of the document.
        var path = Path.Combine(Folder, Key(svg, scale) + ".png");
        if (File.Exists(path))
        {
            try
            {
                var cached = SvgRasterizer.DecodePng(File.ReadAllBytes(path));
                CacheHitCount++;
                return cached;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException)
            {
                Log.Warning($"Cached raster {path} is unreadable ({ex.Message}); drawing {nameForErrors} again.");
            }
        }

        var image = SvgRasterizer.Rasterize(svg, CappedScale(svg, scale, nameForErrors), nameForErrors);
        RasterizedCount++;
        Store(path, image);
        return image;
    }

    /// <summary>The cache file's name: SHA-256 over the format, the scale and the SVG bytes.</summary>
    public static string Key(byte[] svg, float scale)
    {
        ArgumentNullException.ThrowIfNull(svg);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(FormatVersion + "|" + scale.ToString("R", CultureInfo.InvariantCulture) + "|"));
        hash.AppendData(svg);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static float CappedScale(byte[] svg, float scale, string nameForErrors)
    {
        var (width, height) = SvgRasterizer.DesignSize(svg, nameForErrors);
        var side = MathF.Max(width, height);
        return side * scale > MaxSide ? MaxSide / side : scale;
    }

    private void Store(string path, RgbaImage image)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, SvgRasterizer.EncodePng(image));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the raster of an SVG in {Folder}: {ex.Message}");
        }
    }
}
