using System.Numerics;
using Raylib_cs;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// The compiled effect program and its uniform locations; one effect draw at a time. A uniform is uploaded only
/// when it differs from what the program last had, since most effect draws repeat the one before.
/// </summary>
internal sealed class EffectShader : IDisposable
{
    private const int Direct = EffectShaderSource.DirectMasks;

    private readonly Shader _shader;
    private readonly int _uvRect;
    private readonly int _effect;
    private readonly int _progress;
    private readonly int _fadeAmount;
    private readonly int _shapeCutoff;
    private readonly int _maskMode;
    private readonly int _maskCount;
    private readonly int _maskTexture;
    private readonly int _maskCutoff;
    private readonly int[] _maskArt = new int[Direct];
    private readonly int[] _maskS = new int[Direct];
    private readonly int[] _maskT = new int[Direct];
    private readonly int[] _maskUv = new int[Direct];

    // What the masked draws read: up to Direct mask sprites, or the mask texture.
    private readonly MaskReader[] _masks = new MaskReader[Direct];
    private int _activeMasks;

    // What the program holds now; null until first uploaded.
    private Vector4? _setUvRect;
    private int? _setEffect;
    private float? _setProgress;
    private float? _setFadeAmount;
    private float? _setShapeCutoff;
    private int? _setMaskMode;
    private int? _setMaskCount;
    private Vector4? _setMaskCutoff;
    private readonly MaskReader?[] _setMasks = new MaskReader?[Direct];

    /// <summary>Uniform values uploaded so far (texture bindings aside).</summary>
    public long UniformUploads { get; private set; }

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
        _shapeCutoff = RL.GetShaderLocation(_shader, "shapeCutoff");
        _maskMode = RL.GetShaderLocation(_shader, "maskMode");
        _maskCount = RL.GetShaderLocation(_shader, "maskCount");
        _maskTexture = RL.GetShaderLocation(_shader, "maskTexture");
        _maskCutoff = RL.GetShaderLocation(_shader, "maskCutoff");
        for (var i = 0; i < Direct; i++)
        {
            _maskArt[i] = RL.GetShaderLocation(_shader, $"maskArt{i}");
            _maskS[i] = RL.GetShaderLocation(_shader, $"maskS{i}");
            _maskT[i] = RL.GetShaderLocation(_shader, $"maskT{i}");
            _maskUv[i] = RL.GetShaderLocation(_shader, $"maskUv{i}");
        }
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "targetSize"), new Vector2(targetWidth, targetHeight), ShaderUniformDataType.Vec2);
    }

    /// <summary>Masked draws from now on read these mask sprites (at most <see cref="EffectShaderSource.DirectMasks"/>).</summary>
    public void UseMasks(ReadOnlySpan<MaskReader> masks)
    {
        if (masks.Length > Direct)
            throw new ArgumentException($"At most {Direct} masks are read directly.", nameof(masks));
        masks.CopyTo(_masks);
        _activeMasks = masks.Length;
    }

    /// <summary>Masked draws from now on read the accumulated mask texture.</summary>
    public void UseMaskTexture() => _activeMasks = EffectShaderSource.MaskFromTexture;

    public void Begin(Texture2D texture, Rectangle source, SpriteEffect effect, Texture2D mask)
    {
        // Uniforms apply to the whole pending batch, so each effect draw is a batch of its own.
        RL.BeginShaderMode(_shader);
        var uv = new Vector4(source.X / texture.Width, source.Y / texture.Height, source.Width / texture.Width, source.Height / texture.Height);
        Set(_uvRect, ref _setUvRect, uv);
        Set(_effect, ref _setEffect, EffectCode(effect.Kind));
        var amount = Math.Clamp(effect.Amount, 0f, 1f);
        switch (effect.Kind)
        {
            case EffectKind.RadialFill:
                Set(_progress, ref _setProgress, amount);
                break;
            case EffectKind.Dissolve:
                Set(_fadeAmount, ref _setFadeAmount, amount);
                break;
            case EffectKind.MaskShape:
                Set(_shapeCutoff, ref _setShapeCutoff, amount);
                break;
        }
        Set(_maskMode, ref _setMaskMode, MaskCode(effect.Mask));
        if (effect.Mask != MaskInteraction.None)
            SetMasks(mask);
    }

    public static void End() => RL.EndShaderMode();

    private void SetMasks(Texture2D maskTexture)
    {
        Set(_maskCount, ref _setMaskCount, _activeMasks);
        // raylib forgets extra texture bindings after each batch, so the samplers are bound for every draw.
        if (_activeMasks == EffectShaderSource.MaskFromTexture)
        {
            RL.SetShaderValueTexture(_shader, _maskTexture, maskTexture);
            return;
        }
        // Cutoffs past the active masks keep what they had: the program does not read them.
        var cutoff = _setMaskCutoff ?? Vector4.Zero;
        for (var i = 0; i < _activeMasks; i++)
        {
            var reader = _masks[i];
            var held = _setMasks[i];
            RL.SetShaderValueTexture(_shader, _maskArt[i], reader.Art);
            if (held?.S != reader.S)
                Upload(_maskS[i], reader.S, ShaderUniformDataType.Vec3);
            if (held?.T != reader.T)
                Upload(_maskT[i], reader.T, ShaderUniformDataType.Vec3);
            if (held?.Uv != reader.Uv)
                Upload(_maskUv[i], reader.Uv, ShaderUniformDataType.Vec4);
            _setMasks[i] = reader;
            cutoff[i] = reader.Cutoff;
        }
        Set(_maskCutoff, ref _setMaskCutoff, cutoff);
    }

    private void Set(int location, ref int? held, int value)
    {
        if (held == value)
            return;
        Upload(location, value, ShaderUniformDataType.Int);
        held = value;
    }

    private void Set(int location, ref float? held, float value)
    {
        if (held == value)
            return;
        Upload(location, value, ShaderUniformDataType.Float);
        held = value;
    }

    private void Set(int location, ref Vector4? held, Vector4 value)
    {
        if (held == value)
            return;
        Upload(location, value, ShaderUniformDataType.Vec4);
        held = value;
    }

    private void Upload<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        RL.SetShaderValue(_shader, location, value, type);
        UniformUploads++;
    }

    private static int EffectCode(EffectKind kind) => kind switch
    {
        EffectKind.RadialFill => EffectShaderSource.EffectRadialFill,
        EffectKind.Dissolve => EffectShaderSource.EffectDissolve,
        EffectKind.MaskShape => EffectShaderSource.EffectMaskShape,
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
