using System.Numerics;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Vector;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// Keeps zoomed SVG art sharp. A texture is rasterized once at a capped size, so a large picture zoomed far in shows
/// each texture pixel over more than one pixel of the picture's target. While that is so, the part of the art in view
/// is drawn again from its SVG at the zoom it is shown at, on a worker thread, and laid in place of that part of the
/// texture; the rest of the sprite still draws from the texture. The sharp part is let go when the view zooms back out or the
/// sprite is no longer drawn, so it costs memory only while zoomed, and nothing at all at home zoom.
/// </summary>
internal sealed class ZoomDetail
{
    // Picture pixels (the target's, as shown in the window) per texture pixel above which the texture alone looks soft.
    public const float Magnified = 1.02f;

    // A sharp part drawn for a zoom within this factor of the current one still serves.
    private const float ZoomTolerance = 1.1f;

    // Drawn around the visible part, as a share of its size, so that a short pan needs no new drawing.
    private const float Margin = 0.125f;

    private const int MaxSide = 4096;

    private readonly Dictionary<Texture, Detail> _details = [];
    private readonly List<Texture> _unused = [];
    private long _frame;

    /// <summary>Whether any sprite holds a sharp part, which a sprite no longer magnified must let go.</summary>
    public bool Active => _details.Count > 0;

    public void BeginFrame() => _frame++;

    /// <summary>Lets go of the sharp parts of sprites that were not drawn this frame.</summary>
    public void EndFrame()
    {
        if (_details.Count == 0)
            return;
        foreach (var (texture, detail) in _details)
        {
            if (detail.LastFrame != _frame)
                _unused.Add(texture);
        }
        foreach (var texture in _unused)
        {
            _details.Remove(texture, out var detail);
            detail!.Release();
        }
        _unused.Clear();
    }

    /// <summary>
    /// Draws a sprite's quad (the texture's <paramref name="source"/> pixels, counted from the top, on the four corners
    /// in game pixels) with its visible part sharp, when it is magnified SVG art; false when the caller draws it plainly.
    /// </summary>
    public bool TryDraw(Renderer renderer, EngineTextures textures, Texture texture, GameTexture drawn, ScreenRect source,
        Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft, Color tint, SpriteEffect effect)
    {
        var across = bottomRight - bottomLeft;
        var up = topLeft - bottomLeft;
        // The zoom the art is seen at is what lands on the picture's own pixels, fewer than game pixels in a small window.
        var scale = renderer.TargetScale;
        var magnification = MathF.Max((across * scale).Length() / source.Width, (up * scale).Length() / source.Height);
        if (!(magnification > Magnified) || effect.Kind != EffectKind.None)
        {
            if (_details.Count > 0 && _details.Remove(texture, out var released))
                released.Release();
            return false;
        }
        if (_details.TryGetValue(texture, out Detail? detail) && !detail.Serves(drawn))
        {
            // The texture was drawn again at another size (its full raster after a quick one): its parts are placed anew.
            _details.Remove(texture);
            detail.Release();
            detail = null;
        }
        if (detail is null)
        {
            if (textures.SvgPathOf(texture) is not { } path)
                return false;
            detail = new Detail(path, texture.Key, drawn.Width, drawn.Height);
            _details.Add(texture, detail);
        }
        detail.LastFrame = _frame;
        detail.Collect(renderer);
        if (detail.Failed || !Visible(renderer, bottomLeft, across, up, out var visible))
            return false;

        // The visible part in texture pixels, y down.
        var view = new Area(
            source.X + visible.X0 * source.Width, source.Y + (1f - visible.Y1) * source.Height,
            source.X + visible.X1 * source.Width, source.Y + (1f - visible.Y0) * source.Height);
        var sharp = detail.Current;
        if (!detail.Busy && (sharp is null || !sharp.Area.Contains(view) || !Near(sharp.Magnification, magnification)))
        {
            var whole = new Area(source.X, source.Y, source.XMax, source.YMax);
            detail.Request(view.Grown(Margin).Within(whole), magnification);
        }
        if (sharp is null)
            return false;

        // The sharp part in the sprite's own fractions (x left to right, y bottom to top).
        var part = new Area(
            (sharp.Area.X0 - source.X) / source.Width, 1f - (sharp.Area.Y1 - source.Y) / source.Height,
            (sharp.Area.X1 - source.X) / source.Width, 1f - (sharp.Area.Y0 - source.Y) / source.Height).Within(new Area(0f, 0f, 1f, 1f));
        if (part.IsEmpty)
            return false;

        // The texture around the sharp part, in up to four strips, then the sharp part itself.
        var quad = new Quad(bottomLeft, across, up);
        DrawPiece(renderer, drawn, source, quad, new Area(0f, 0f, 1f, part.Y0), tint, effect);
        DrawPiece(renderer, drawn, source, quad, new Area(0f, part.Y1, 1f, 1f), tint, effect);
        DrawPiece(renderer, drawn, source, quad, new Area(0f, part.Y0, part.X0, part.Y1), tint, effect);
        DrawPiece(renderer, drawn, source, quad, new Area(part.X1, part.Y0, 1f, part.Y1), tint, effect);
        var overlay = sharp.Texture;
        var inSharp = new ScreenRect(
            (source.X + part.X0 * source.Width - sharp.Area.X0) / sharp.Area.Width * overlay.Width,
            (source.Y + (1f - part.Y1) * source.Height - sharp.Area.Y0) / sharp.Area.Height * overlay.Height,
            part.Width * source.Width / sharp.Area.Width * overlay.Width,
            part.Height * source.Height / sharp.Area.Height * overlay.Height);
        renderer.DrawQuad(overlay, inSharp, quad.At(part.X0, part.Y0), quad.At(part.X1, part.Y0), quad.At(part.X1, part.Y1), quad.At(part.X0, part.Y1), tint, effect);
        return true;
    }

    private static bool Near(float drawnAt, float shown) => drawnAt * ZoomTolerance >= shown && drawnAt <= shown * ZoomTolerance;

    private static void DrawPiece(Renderer renderer, GameTexture texture, ScreenRect source, Quad quad, Area piece, Color tint, SpriteEffect effect)
    {
        if (piece.IsEmpty)
            return;
        var pixels = new ScreenRect(source.X + piece.X0 * source.Width, source.Y + (1f - piece.Y1) * source.Height,
            piece.Width * source.Width, piece.Height * source.Height);
        renderer.DrawQuad(texture, pixels, quad.At(piece.X0, piece.Y0), quad.At(piece.X1, piece.Y0), quad.At(piece.X1, piece.Y1), quad.At(piece.X0, piece.Y1), tint, effect);
    }

    /// <summary>The part of the quad inside the game picture, in the quad's own fractions.</summary>
    private static bool Visible(Renderer renderer, Vector2 origin, Vector2 across, Vector2 up, out Area visible)
    {
        visible = default;
        var determinant = across.X * up.Y - across.Y * up.X;
        if (MathF.Abs(determinant) < 1e-6f)
            return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var corner = 0; corner < 4; corner++)
        {
            var d = new Vector2((corner & 1) * renderer.Width, (corner >> 1) * renderer.Height) - origin;
            var s = (d.X * up.Y - d.Y * up.X) / determinant;
            var t = (across.X * d.Y - across.Y * d.X) / determinant;
            x0 = MathF.Min(x0, s);
            x1 = MathF.Max(x1, s);
            y0 = MathF.Min(y0, t);
            y1 = MathF.Max(y1, t);
        }
        visible = new Area(x0, y0, x1, y1).Within(new Area(0f, 0f, 1f, 1f));
        return !visible.IsEmpty;
    }

    private readonly record struct Quad(Vector2 Origin, Vector2 Across, Vector2 Up)
    {
        public Vector2 At(float x, float y) => Origin + x * Across + y * Up;
    }

    /// <summary>A rectangle by its edges.</summary>
    internal readonly record struct Area(float X0, float Y0, float X1, float Y1)
    {
        public float Width => X1 - X0;

        public float Height => Y1 - Y0;

        public bool IsEmpty => !(X1 > X0 && Y1 > Y0);

        public bool Contains(Area other) =>
            other.X0 >= X0 - 0.01f && other.Y0 >= Y0 - 0.01f && other.X1 <= X1 + 0.01f && other.Y1 <= Y1 + 0.01f;

        public Area Grown(float share) =>
            new(X0 - Width * share, Y0 - Height * share, X1 + Width * share, Y1 + Height * share);

        public Area Within(Area bounds) =>
            new(MathF.Max(X0, bounds.X0), MathF.Max(Y0, bounds.Y0), MathF.Min(X1, bounds.X1), MathF.Min(Y1, bounds.Y1));
    }

    /// <summary>A part of a texture drawn sharp: its area in texture pixels (y down) and the zoom it was drawn for.</summary>
    private sealed record Sharp(GameTexture Texture, Area Area, float Magnification);

    private sealed record Drawing(RgbaImage Image, Area Area, float Magnification);

    /// <summary>One texture's sharp part and the drawing of the next, one at a time.</summary>
    private sealed class Detail(string svgPath, string key, int textureWidth, int textureHeight)
    {
        private Task<Drawing>? _pending;
        private SvgPicture? _picture;

        public long LastFrame { get; set; }

        public Sharp? Current { get; private set; }

        public bool Failed { get; private set; }

        public bool Busy => _pending is not null;

        public bool Serves(GameTexture drawn) => drawn.Width == textureWidth && drawn.Height == textureHeight;

        public void Request(Area area, float magnification)
        {
            if (area.IsEmpty)
                return;
            _pending = Task.Run(() => Draw(area, magnification));
        }

        /// <summary>Takes a finished drawing onto the device.</summary>
        public void Collect(Renderer renderer)
        {
            if (_pending is not { IsCompleted: true } done)
                return;
            _pending = null;
            if (!done.IsCompletedSuccessfully)
            {
                Failed = true;
                Log.Error($"The art of texture {key} could not be drawn sharp for the zoom; it shows from its texture: {done.Exception?.GetBaseException().Message}");
                return;
            }
            var drawing = done.Result;
            Current?.Texture.Dispose();
            Current = new Sharp(renderer.CreateTexture(drawing.Image, mipmaps: false), drawing.Area, drawing.Magnification);
        }

        public void Release()
        {
            Current?.Texture.Dispose();
            Current = null;
            if (_pending is null)
            {
                _picture?.Dispose();
                return;
            }
            // The worker still draws from the picture; it is let go once the drawing is done.
            _pending.ContinueWith(t => { _ = t.Exception; _picture?.Dispose(); }, TaskScheduler.Default);
            _pending = null;
        }

        private Drawing Draw(Area area, float magnification)
        {
            _picture ??= SvgPicture.Load(File.ReadAllBytes(svgPath), Path.GetFileName(svgPath));
            var designPerPixel = _picture.Width / textureWidth;
            var shown = MathF.Min(magnification, MathF.Min(MaxSide / area.Width, MaxSide / area.Height));
            var width = Math.Max(1, (int)MathF.Ceiling(area.Width * shown));
            var height = Math.Max(1, (int)MathF.Ceiling(area.Height * shown));
            var image = _picture.Rasterize(area.X0 * designPerPixel, area.Y0 * _picture.Height / textureHeight, width, height, shown / designPerPixel);
            // Whole image pixels: the area grows to what the image covers.
            return new Drawing(image, new Area(area.X0, area.Y0, area.X0 + width / shown, area.Y0 + height / shown), shown);
        }
    }
}
