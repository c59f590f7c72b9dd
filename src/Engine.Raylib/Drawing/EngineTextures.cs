using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Vector;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// Puts the engine's textures on the device on first use: a handle already given, pixels kept in the texture, or SVG
/// art named by the texture's key. SVG art is drawn (or read from the raster cache) on a worker at the size it is first
/// shown at, a quick small raster first when the full one is large, so the frame's thread only uploads what is done.
/// Until a texture has a first raster the frame that asks for it counts as waiting (<see cref="Waiting"/>), and the
/// host does not show it. The upload is kept in the texture's handle, so later frames only read it; a texture whose
/// art is let go (destroyed) gives its device memory back at the next frame.
/// </summary>
public sealed class EngineTextures(Renderer renderer, SvgRasterCache? svgCache = null, string? contentRoot = null)
{
    // A first raster this much smaller comes first when the full one has more pixels than QuickFirstPixels.
    private const float QuickFirstShare = 0.25f;
    private const int QuickFirstPixels = 256 * 256;

    private readonly HashSet<Texture> _reported = [];
    private readonly Dictionary<Texture, SvgRaster> _svg = [];
    private readonly List<SvgRaster> _inFlight = [];
    private readonly List<Texture> _gone = [];
    private int _uploads;

    /// <summary>Whether a texture asked for since <see cref="BeginFrame"/> had nothing yet to show.</summary>
    public bool Waiting { get; private set; }

    /// <summary>SVG textures still being drawn on workers (their first or their full raster).</summary>
    public int Drawing => _inFlight.Count;

    /// <summary>Device textures made so far; changes whenever what a texture id shows may have changed.</summary>
    public int Uploads => _uploads;

    /// <summary>SVG textures on the device now.</summary>
    public int SvgTexturesHeld => _svg.Count(s => s.Value.Device is { IsDisposed: false });

    /// <summary>The SVG file a texture was drawn from, for drawing parts of it again; null for other textures.</summary>
    public string? SvgPathOf(Texture texture) => _svg.TryGetValue(texture, out var raster) && raster.Device is not null ? raster.Path : null;

    /// <summary>
    /// Before a frame's drawing: takes finished rasters onto the device and lets go of the art of destroyed textures.
    /// </summary>
    public void BeginFrame()
    {
        Waiting = false;
        if (_inFlight.Count > 0)
        {
            for (var i = _inFlight.Count - 1; i >= 0; i--)
            {
                var raster = _inFlight[i];
                if (raster.Collect(renderer, ref _uploads))
                    _inFlight.RemoveAt(i);
            }
            if (_inFlight.Count == 0)
                NativeMemory.GiveBackFreed();
        }
        if (_svg.Count == 0)
            return;
        foreach (var (texture, raster) in _svg)
        {
            if (texture.IsDestroyed)
                _gone.Add(texture);
        }
        if (_gone.Count == 0)
            return;
        foreach (var texture in _gone)
        {
            _svg.Remove(texture, out var raster);
            raster!.Release();
            _inFlight.Remove(raster);
            texture.NativeHandle = null;
        }
        _gone.Clear();
    }

    /// <summary>
    /// The texture on the device; null while its art is still being drawn (the frame then waits) or when it has none.
    /// <paramref name="shownScale"/> is the picture's pixels per texture pixel where the caller draws it, which sets the
    /// size SVG art is drawn at on its first request; 0 takes the picture's own scale.
    /// </summary>
    public GameTexture? Get(Texture texture, float shownScale = 0f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.NativeHandle is GameTexture uploaded && !uploaded.IsDisposed)
            return uploaded;
        if (_svg.TryGetValue(texture, out var asked))
        {
            Waiting |= !asked.Failed;
            return null;
        }
        var made = Upload(texture, shownScale);
        if (made is not null)
        {
            texture.NativeHandle = made;
            return made;
        }
        if (_svg.ContainsKey(texture))
        {
            Waiting = true;
            return null;
        }
        if (_reported.Add(texture))
            Log.Error($"Texture {texture.Key} was never given to the renderer; what uses it is not drawn.");
        return null;
    }

    private GameTexture? Upload(Texture texture, float shownScale)
    {
        if (texture.Pixels is { } pixels)
        {
            // Engine textures count rows from the bottom; device images from the top.
            var rows = new byte[pixels.Length];
            var stride = texture.Width * 4;
            for (var y = 0; y < texture.Height; y++)
                pixels.AsSpan(y * stride, stride).CopyTo(rows.AsSpan((texture.Height - 1 - y) * stride));
            _uploads++;
            return renderer.CreateTexture(new RgbaImage(texture.Width, texture.Height, rows));
        }
        if (svgCache is null || contentRoot is null || !texture.Key.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            return null;
        var scale = RasterScale(shownScale > 0f ? shownScale : MathF.Max(renderer.TargetScale.X, renderer.TargetScale.Y), texture);
        var full = (long)(texture.Width * scale) * (long)(texture.Height * scale);
        var raster = new SvgRaster(texture, Path.Combine(contentRoot, texture.Key), scale, full > QuickFirstPixels ? scale * QuickFirstShare : 0f);
        _svg.Add(texture, raster);
        _inFlight.Add(raster);
        raster.Start(svgCache);
        return null;
    }

    /// <summary>
    /// Texture pixels per design pixel for art shown at <paramref name="shown"/> picture pixels per design pixel: rounded
    /// up to a quarter octave, so small changes of the window reuse the cached raster, and within the cap the zoom
    /// detail draws sharper parts beyond.
    /// </summary>
    internal static float RasterScale(float shown, Texture texture)
    {
        var wanted = float.IsFinite(shown) && shown > 0f ? shown : 1f;
        var stepped = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(wanted) * 4f - 0.001f) / 4f);
        var side = MathF.Max(texture.Width, texture.Height);
        var cap = MathF.Min(SvgRasterCache.DefaultScale, SvgRasterCache.MaxSide / side);
        return MathF.Min(stepped, cap);
    }

    /// <summary>One SVG texture's rasters: the quick first one and the full one, drawn on a worker in turn.</summary>
    private sealed class SvgRaster(Texture texture, string path, float scale, float quickScale)
    {
        private readonly object _gate = new();
        private RgbaImage? _quick;
        private RgbaImage? _full;
        private Exception? _failure;
        private bool _done;
        private bool _released;

        public string Path => path;

        public GameTexture? Device { get; private set; }

        /// <summary>Nothing came of it: the art could not be read or drawn.</summary>
        public bool Failed { get; private set; }

        public void Start(SvgRasterCache cache) => _ = Task.Run(() => Draw(cache));

        private void Draw(SvgRasterCache cache)
        {
            try
            {
                var svg = File.ReadAllBytes(path);
                var name = System.IO.Path.GetFileName(path);
                if (quickScale > 0f && !cache.Has(svg, scale))
                {
                    var quick = cache.Load(svg, quickScale, name, keep: false);
                    lock (_gate)
                        _quick = quick;
                }
                var full = cache.Load(svg, scale, name);
                lock (_gate)
                    _full = full;
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                lock (_gate)
                    _failure = ex;
            }
            finally
            {
                lock (_gate)
                    _done = true;
            }
        }

        /// <summary>Uploads what the worker finished; true once nothing more will come.</summary>
        public bool Collect(Renderer renderer, ref int uploads)
        {
            RgbaImage? quick, full;
            Exception? failure;
            bool done;
            lock (_gate)
            {
                (quick, full, failure, done) = (_quick, _full, _failure, _done);
                _quick = null;
                _full = null;
            }
            if (_released)
                return true;
            var image = full ?? quick;
            if (image is not null)
            {
                var previous = Device;
                // Drawn at the size it is shown, so it is never minified and needs no mipmaps.
                Device = renderer.CreateTexture(image, mipmaps: false);
                texture.NativeHandle = Device;
                previous?.Dispose();
                uploads++;
            }
            if (failure is not null && Device is null)
            {
                Failed = true;
                Log.Error($"The art of texture {texture.Key} could not be read: {failure.Message}");
            }
            return done;
        }

        public void Release()
        {
            _released = true;
            Device?.Dispose();
            Device = null;
        }
    }
}
