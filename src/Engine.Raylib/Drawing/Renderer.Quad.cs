using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Raylib.Drawing;

public sealed partial class Renderer
{
    /// <summary>
    /// Part of a texture on any four corners in game pixels (y up), for rotated and scaled sprites:
    /// the source's bottom-left, bottom-right, top-right and top-left corners go to those points.
    /// </summary>
    public void DrawQuad(GameTexture texture, ScreenRect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint, SpriteEffect effect = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        RequireFrame();
        var native = texture.Native;
        if (!effect.NeedsShader)
        {
            BatchQuad(native.Id, source.X / native.Width, source.Y / native.Height, source.XMax / native.Width, source.YMax / native.Height,
                bottomLeft, bottomRight, topRight, topLeft, tint.ToPacked());
            return;
        }

        // An effect's uniforms hold for everything raylib draws until it ends, so it goes out on its own.
        FlushQuads();
        if (Rehearsing)
        {
            _fingerprint.Add(native.Id);
            _fingerprint.Add(source.X, source.Y);
            _fingerprint.Add(source.Width, source.Height);
            _fingerprint.Add(bottomLeft);
            _fingerprint.Add(bottomRight);
            _fingerprint.Add(topRight);
            _fingerprint.Add(topLeft);
            _fingerprint.Add(tint.ToPacked());
            _fingerprint.Add((int)effect.Kind | ((int)effect.Mask << 8));
            _fingerprint.Add(effect.Amount, 0f);
            return;
        }
        var src = new Rectangle(source.X, source.Y, source.Width, source.Height);
        _effects.Begin(native, src, effect, _mask.Texture);
        if (!TryDrawAsRectangle(native, src, bottomLeft, bottomRight, topLeft, tint))
            DrawRlglQuad(native, source, bottomLeft, bottomRight, topRight, topLeft, tint);
        EffectShader.End();
    }

    /// <summary>
    /// A plain quad into the renderer's batch: texture coordinates (rows from the top) and corners in game pixels (y up),
    /// the colour packed as RGBA bytes. The caller has checked that a frame is open.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void BatchQuad(uint texture, float u0, float v0, float u1, float v1, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, uint color)
    {
        var height = (float)Height;
        var quad = _batch.Next(texture);
        // Counter-clockwise on screen, as raylib's own textured quads are.
        quad[0].Set(topLeft.X, height - topLeft.Y, u0, v0, color);
        quad[1].Set(bottomLeft.X, height - bottomLeft.Y, u0, v1, color);
        quad[2].Set(bottomRight.X, height - bottomRight.Y, u1, v1, color);
        quad[3].Set(topRight.X, height - topRight.Y, u1, v0, color);
    }

    private void DrawRlglQuad(Texture2D native, ScreenRect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint)
    {
        var u0 = source.X / native.Width;
        var u1 = source.XMax / native.Width;
        var v0 = source.Y / native.Height;
        var v1 = source.YMax / native.Height;
        var c = tint.ToRaylib();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(native.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(u0, v0, topLeft);
        Corner(u0, v1, bottomLeft);
        Corner(u1, v1, bottomRight);
        Corner(u1, v0, topRight);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A quad whose sides meet at right angles (any sprite without a skewing parent) is one rotated, maybe mirrored
    /// rectangle: raylib draws it in a single call instead of a dozen, which is most of a small sprite's cost.
    /// </summary>
    private bool TryDrawAsRectangle(Texture2D native, Rectangle source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft, Color tint)
    {
        // In picture rows (y down): where the source's top-left, top-right and bottom-left corners land.
        var topLeftRow = new Vector2(topLeft.X, Height - topLeft.Y);
        var topRightRow = new Vector2(bottomRight.X + topLeft.X - bottomLeft.X, Height - (bottomRight.Y + topLeft.Y - bottomLeft.Y));
        var bottomLeftRow = new Vector2(bottomLeft.X, Height - bottomLeft.Y);
        var across = topRightRow - topLeftRow;
        var down = bottomLeftRow - topLeftRow;
        var width = across.Length();
        var height = down.Length();
        if (width <= 0f || height <= 0f || MathF.Abs(Vector2.Dot(across, down)) > 1e-4f * width * height)
            return false;
        var origin = topLeftRow;
        // Mirrored: start from the source's top-right and read the source right to left.
        if ((across.X * down.Y) - (across.Y * down.X) < 0f)
        {
            origin = topRightRow;
            across = -across;
            source.Width = -source.Width;
        }
        var degrees = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        RL.DrawTexturePro(native, source, new Rectangle(origin.X, origin.Y, width, height), Vector2.Zero, degrees, tint.ToRaylib());
        return true;
    }

    private void Corner(float u, float v, Vector2 game)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(game.X, Height - game.Y);
    }
}
