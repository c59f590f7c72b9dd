using Raylib_cs;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Raylib.Drawing;

public sealed partial class Renderer
{
    // Well under raylib's default batch, so one effect submission never overruns it.
    private const int VerticesPerSubmit = 4096;

    internal Texture2D GlyphPage(GlyphAtlas atlas, int page) => TexturesOf(atlas).Get(page);

    internal Texture2D WhiteNative => WhiteTexture.Native;

    // The UI's quads share the sprites' batch, and the frame draws with back faces shown, so nothing is
    // needed around it; these stay as the points where the UI's drawing starts and ends.
    internal void BeginUi() => RequireFrame();

    internal static void EndUi()
    {
    }

    /// <summary>
    /// Quads of the draw list (screen pixels, y up). Sprite coordinates count v upwards and are turned
    /// for the device; glyph pages already count rows from the top.
    /// </summary>
    internal void DrawUiQuads(Texture2D texture, IReadOnlyList<UiVertex> vertices, int first, int count, bool flipV, SpriteEffect effect)
    {
        var end = first + (count - (count % 4));
        if (!effect.NeedsShader)
        {
            for (var q = first; q < end; q += 4)
            {
                // Bottom-left, bottom-right, top-right, top-left: raylib's winding, and the list's diagonal (0-2).
                var quad = _batch.Next(texture.Id);
                UiCorner(ref quad[0], vertices[q], flipV);
                UiCorner(ref quad[1], vertices[q + 3], flipV);
                UiCorner(ref quad[2], vertices[q + 2], flipV);
                UiCorner(ref quad[3], vertices[q + 1], flipV);
            }
            return;
        }

        // An effect's uniforms hold for everything raylib draws until it ends, so it goes out on its own.
        FlushQuads();
        if (Rehearsing)
        {
            _fingerprint.Add(texture.Id);
            _fingerprint.Add((int)effect.Kind | ((int)effect.Mask << 8) | (flipV ? 1 << 16 : 0));
            _fingerprint.Add(effect.Amount, 0f);
            for (var q = first; q < end; q++)
            {
                var vertex = vertices[q];
                _fingerprint.Add(vertex.Position);
                _fingerprint.Add(vertex.Uv);
                _fingerprint.Add(vertex.Color.ToPacked());
            }
            return;
        }
        _effects.Begin(texture, UvBounds(texture, vertices, first, end, flipV), effect, _mask.Texture);
        for (var start = first; start < end; start += VerticesPerSubmit)
        {
            var stop = Math.Min(end, start + VerticesPerSubmit);
            Rlgl.CheckRenderBatchLimit(stop - start);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var q = start; q < stop; q += 4)
            {
                UiCorner(vertices[q], flipV);
                UiCorner(vertices[q + 3], flipV);
                UiCorner(vertices[q + 2], flipV);
                UiCorner(vertices[q + 1], flipV);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        EffectShader.End();
    }

    private void UiCorner(ref QuadBatch.Vertex corner, UiVertex vertex, bool flipV)
    {
        var c = vertex.Color;
        var color = ToByte(c.R) | ((uint)ToByte(c.G) << 8) | ((uint)ToByte(c.B) << 16) | ((uint)ToByte(c.A) << 24);
        corner.Set(vertex.Position.X, Height - vertex.Position.Y, vertex.Uv.X, flipV ? 1f - vertex.Uv.Y : vertex.Uv.Y, color);
    }

    private void UiCorner(UiVertex vertex, bool flipV)
    {
        var c = vertex.Color;
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.TexCoord2f(vertex.Uv.X, flipV ? 1f - vertex.Uv.Y : vertex.Uv.Y);
        Rlgl.Vertex2f(vertex.Position.X, Height - vertex.Position.Y);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)((value * 255f) + 0.5f), 0, 255);

    /// <summary>The texture pixels the quads cover: the space an effect works in.</summary>
    private static Rectangle UvBounds(Texture2D texture, IReadOnlyList<UiVertex> vertices, int first, int end, bool flipV)
    {
        float uMin = float.MaxValue, vMin = float.MaxValue, uMax = float.MinValue, vMax = float.MinValue;
        for (var i = first; i < end; i++)
        {
            var uv = vertices[i].Uv;
            var v = flipV ? 1f - uv.Y : uv.Y;
            uMin = MathF.Min(uMin, uv.X);
            uMax = MathF.Max(uMax, uv.X);
            vMin = MathF.Min(vMin, v);
            vMax = MathF.Max(vMax, v);
        }
        return new Rectangle(uMin * texture.Width, vMin * texture.Height, MathF.Max(1e-6f, uMax - uMin) * texture.Width, MathF.Max(1e-6f, vMax - vMin) * texture.Height);
    }
}
