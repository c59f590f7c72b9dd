using System.Numerics;
using Raylib_cs;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>The compiled effect program and its uniform locations; one effect draw at a time.</summary>
internal sealed class EffectShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _uvRect;
    private readonly int _effect;
    private readonly int _progress;
    private readonly int _fadeAmount;
    private readonly int _maskMode;
    private readonly int _maskTexture;
    private readonly int _targetSize;
    private readonly Vector2 _size;

    public EffectShader(int targetWidth, int targetHeight)
    {
        // Null vertex code: raylib's default vertex program feeds the fragment inputs.
        _shader = RL.LoadShaderFromMemory(null, EffectShaderSource.Fragment);
        if (!RL.IsShaderValid(_shader))
            Log.Error("The effect shader did not compile; radial fills, dissolves and masks will draw plain.");
        _uvRect = RL.GetShaderLocation(_shader, "uvRect");
        _effect = RL.GetShaderLocation(_shader, "effect");
        _progress = RL.GetShaderLocation(_shader, "progress");
        _fadeAmount = RL.GetShaderLocation(_shader, "fadeAmount");
        _maskMode = RL.GetShaderLocation(_shader, "maskMode");
        _maskTexture = RL.GetShaderLocation(_shader, "maskTexture");
        _targetSize = RL.GetShaderLocation(_shader, "targetSize");
        _size = new Vector2(targetWidth, targetHeight);
    }

    public void Begin(Texture2D texture, Rectangle source, SpriteEffect effect, Texture2D mask)
    {
        // Uniforms apply to the whole pending batch, so each effect draw is a batch of its own.
        RL.BeginShaderMode(_shader);
        var uv = new Vector4(source.X / texture.Width, source.Y / texture.Height, source.Width / texture.Width, source.Height / texture.Height);
        RL.SetShaderValue(_shader, _uvRect, uv, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _effect, EffectCode(effect.Kind), ShaderUniformDataType.Int);
        RL.SetShaderValue(_shader, _progress, Math.Clamp(effect.Amount, 0f, 1f), ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _fadeAmount, Math.Clamp(effect.Amount, 0f, 1f), ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _maskMode, MaskCode(effect.Mask), ShaderUniformDataType.Int);
        RL.SetShaderValue(_shader, _targetSize, _size, ShaderUniformDataType.Vec2);
        if (effect.Mask != MaskInteraction.None)
            RL.SetShaderValueTexture(_shader, _maskTexture, mask);
    }

    public static void End() => RL.EndShaderMode();

    private static int EffectCode(EffectKind kind) => kind switch
    {
        EffectKind.RadialFill => EffectShaderSource.EffectRadialFill,
        EffectKind.Dissolve => EffectShaderSource.EffectDissolve,
        _ => EffectShaderSource.EffectNone,
    };

    private static int MaskCode(MaskInteraction mask) => mask switch
    {
        MaskInteraction.VisibleInsideMask => EffectShaderSource.MaskVisibleInside,
        MaskInteraction.VisibleOutsideMask => EffectShaderSource.MaskVisibleOutside,
        _ => EffectShaderSource.MaskNone,
    };

    public void Dispose() => RL.UnloadShader(_shader);
}
