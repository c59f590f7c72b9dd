using System.Numerics;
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
        var src = new Rectangle(source.X, source.Y, source.Width, source.Height);
        if (effect.NeedsShader)
            _effects.Begin(native, src, effect, _mask.Texture);
        var u0 = source.X / native.Width;
        var u1 = source.XMax / native.Width;
        var v0 = source.Y / native.Height;
        var v1 = source.YMax / native.Height;
        var c = tint.ToRaylib();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(native.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen, as raylib's own textured quads are.
        Corner(u0, v0, topLeft);
        Corner(u0, v1, bottomLeft);
        Corner(u1, v1, bottomRight);
        Corner(u1, v0, topRight);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (effect.NeedsShader)
            EffectShader.End();
    }

    private void Corner(float u, float v, Vector2 game)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(game.X, Height - game.Y);
    }
}
