using System.Numerics;
using Raylib_cs;

namespace Tessamoor.Engine.Raylib.Drawing;

public sealed partial class Renderer
{
    // Only for more masks at once than the effect program reads directly: made on first need.
    private RenderTexture2D _mask;
    private readonly MaskReader[] _maskReaders = new MaskReader[EffectShaderSource.DirectMasks];

    /// <summary>Uniform values the effect program has been sent; unchanged ones are not sent again.</summary>
    internal long EffectUniformUploads => _effects.UniformUploads;

    /// <summary>
    /// The masks that later sprites drawn with a <see cref="MaskInteraction"/> are seen inside or outside of, until
    /// the next call. Their shapes add up. A few are read by the effect program straight from their own art, so the
    /// picture keeps being drawn; beyond that they are drawn into a mask texture first.
    /// </summary>
    public void SetMasks(ReadOnlySpan<MaskShape> shapes)
    {
        RequireFrame();
        if (Rehearsing)
        {
            foreach (var shape in shapes)
            {
                _fingerprint.Add(shape.Texture.Native.Id);
                _fingerprint.Add(shape.Source.X, shape.Source.Y);
                _fingerprint.Add(shape.Source.Width, shape.Source.Height);
                _fingerprint.Add(shape.BottomLeft);
                _fingerprint.Add(shape.Across);
                _fingerprint.Add(shape.Up);
                _fingerprint.Add(shape.AlphaCutoff, shapes.Length);
            }
            return;
        }
        if (shapes.Length <= EffectShaderSource.DirectMasks)
        {
            var scale = new Vector2(Width / (float)_scene.Texture.Width, Height / (float)_scene.Texture.Height);
            var count = 0;
            foreach (var shape in shapes)
            {
                ArgumentNullException.ThrowIfNull(shape.Texture);
                if (shape.TryGetReader(scale, out var reader))
                    _maskReaders[count++] = reader;
            }
            _effects.UseMasks(_maskReaders.AsSpan(0, count));
            return;
        }
        DrawMaskTexture(shapes);
        _effects.UseMaskTexture();
    }

    private void DrawMaskTexture(ReadOnlySpan<MaskShape> shapes)
    {
        FlushQuads();
        if (_mask.Id == 0)
            _mask = RL.LoadRenderTexture(_scene.Texture.Width, _scene.Texture.Height);
        if (_clips.Count > 0)
            RL.EndScissorMode();
        RL.EndTextureMode();
        BeginTarget(_mask);
        RL.ClearBackground(new RlColor(0, 0, 0, 0));
        // Overlapping mask shapes add up instead of blending their alpha away.
        RL.BeginBlendMode(BlendMode.AddColors);
        foreach (var shape in shapes)
        {
            ArgumentNullException.ThrowIfNull(shape.Texture);
            var bottomRight = shape.BottomLeft + shape.Across;
            DrawQuad(shape.Texture, shape.Source, shape.BottomLeft, bottomRight, bottomRight + shape.Up, shape.BottomLeft + shape.Up,
                Color.White, SpriteEffect.MaskShape(shape.AlphaCutoff));
        }
        RL.EndBlendMode();
        RL.EndTextureMode();
        BeginTarget(_scene);
        if (_clips.Count > 0)
            ApplyClip();
    }

    private void DisposeMask()
    {
        if (_mask.Id != 0)
            RL.UnloadRenderTexture(_mask);
        _mask = default;
    }
}
