using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Vector;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// Puts the engine's textures on the device on first use: a handle already given, pixels kept in the
/// texture, or SVG art named by the texture's key (through the raster cache). The upload is kept in the
/// texture's handle, so later frames only read it.
/// </summary>
public sealed class EngineTextures(Renderer renderer, SvgRasterCache? svgCache = null, string? contentRoot = null)
{
    private readonly HashSet<Texture> _reported = [];
    private readonly Dictionary<Texture, string> _svgPaths = [];

    /// <summary>The SVG file a texture was drawn from, for drawing parts of it again; null for other textures.</summary>
    public string? SvgPathOf(Texture texture) => _svgPaths.GetValueOrDefault(texture);

    public GameTexture? Get(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.NativeHandle is GameTexture uploaded && !uploaded.IsDisposed)
            return uploaded;
        var made = Upload(texture);
        if (made is not null)
        {
            texture.NativeHandle = made;
            return made;
        }
        if (_reported.Add(texture))
            Log.Error($"Texture {texture.Key} was never given to the renderer; what uses it is not drawn.");
        return null;
    }

    private GameTexture? Upload(Texture texture)
    {
        if (texture.Pixels is { } pixels)
        {
            // Engine textures count rows from the bottom; device images from the top.
            var rows = new byte[pixels.Length];
            var stride = texture.Width * 4;
            for (var y = 0; y < texture.Height; y++)
                pixels.AsSpan(y * stride, stride).CopyTo(rows.AsSpan((texture.Height - 1 - y) * stride));
            return renderer.CreateTexture(new RgbaImage(texture.Width, texture.Height, rows));
        }
        if (svgCache is null || contentRoot is null || !texture.Key.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            return null;
        var path = Path.Combine(contentRoot, texture.Key);
        try
        {
            var made = renderer.CreateTexture(svgCache.Load(path));
            _svgPaths[texture] = path;
            return made;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            Log.Error($"The art of texture {texture.Key} could not be read: {ex.Message}");
            return null;
        }
    }
}
