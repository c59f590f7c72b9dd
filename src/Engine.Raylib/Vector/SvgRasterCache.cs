using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Vector;

/// <summary>
/// Rasterized SVG art kept as PNG files named by the hash of the SVG bytes and the scale, so that a
/// later start reads the pixels instead of drawing them again, and changed art is drawn anew. Safe to use from
/// several workers at once.
/// </summary>
public sealed class SvgRasterCache(string folder)
{
    /// <summary>Zoomed art stays sharp when drawn at this many texture pixels per design pixel.</summary>
    public const float DefaultScale = 3f;

    /// <summary>No texture side grows beyond this, whatever the art's size.</summary>
    public const int MaxSide = 4096;

    // Bump when the rasterizer's output changes, so that old files are not reused.
    private const string FormatVersion = "1";

    private int _rasterized;
    private int _hits;

    public string Folder { get; } = folder ?? throw new ArgumentNullException(nameof(folder));

    public int RasterizedCount => Volatile.Read(ref _rasterized);

    public int CacheHitCount => Volatile.Read(ref _hits);

    public RgbaImage Load(string svgPath, float scale = DefaultScale)
    {
        if (!File.Exists(svgPath))
            throw new FileNotFoundException($"The art file '{Path.GetFileName(svgPath)}' is missing.", svgPath);
        return Load(File.ReadAllBytes(svgPath), scale, Path.GetFileName(svgPath));
    }

    /// <summary>Whether a raster of the art at this scale is kept.</summary>
    public bool Has(byte[] svg, float scale) => File.Exists(PathOf(svg, scale));

    /// <summary>
    /// The art at <paramref name="scale"/> (capped so no side passes <see cref="MaxSide"/>), read from the cache or drawn;
    /// a drawing is kept for next time unless <paramref name="keep"/> is false (a passing first look).
    /// </summary>
    public RgbaImage Load(byte[] svg, float scale = DefaultScale, string nameForErrors = "SVG", bool keep = true)
    {
        ArgumentNullException.ThrowIfNull(svg);
        // Keyed by the requested scale, so that a hit needs no parse of the document.
        var path = PathOf(svg, scale);
        if (File.Exists(path))
        {
            try
            {
                var cached = SvgRasterizer.DecodePng(File.ReadAllBytes(path));
                Interlocked.Increment(ref _hits);
                return cached;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException)
            {
                Log.Warning($"Cached raster {path} is unreadable ({ex.Message}); drawing {nameForErrors} again.");
            }
        }

        var image = SvgRasterizer.Rasterize(svg, scale, nameForErrors, MaxSide);
        Interlocked.Increment(ref _rasterized);
        if (keep)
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

    private string PathOf(byte[] svg, float scale) => Path.Combine(Folder, Key(svg, scale) + ".png");

    private void Store(string path, RgbaImage image)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            // A name of its own per writer, so two workers drawing the same art never write one file at once.
            var temporary = $"{path}.{Environment.CurrentManagedThreadId}.tmp";
            File.WriteAllBytes(temporary, SvgRasterizer.EncodePng(image));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the raster of an SVG in {Folder}: {ex.Message}");
        }
    }
}
