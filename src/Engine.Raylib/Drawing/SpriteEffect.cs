using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>Which way a sprite meets the current mask.</summary>
public enum MaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}

/// <summary>The material effect a quad is drawn with.</summary>
public enum EffectKind
{
    None,

    /// <summary>"_Progress": the part from twelve o'clock clockwise to <see cref="SpriteEffect.Amount"/> of a full turn.</summary>
    RadialFill,

    /// <summary>"_FadeAmount": a noise dissolve from 1 (all covered) to 0 (gone).</summary>
    Dissolve,

    /// <summary>A mask's shape: white where the texture's alpha reaches <see cref="SpriteEffect.Amount"/>, nothing elsewhere.</summary>
    MaskShape,
}

public readonly record struct SpriteEffect(EffectKind Kind, float Amount, MaskInteraction Mask = MaskInteraction.None)
{
    public static SpriteEffect Plain => default;

    public static SpriteEffect RadialFill(float progress) => new(EffectKind.RadialFill, progress);

    public static SpriteEffect Dissolve(float fadeAmount) => new(EffectKind.Dissolve, fadeAmount);

    internal static SpriteEffect MaskShape(float alphaCutoff) => new(EffectKind.MaskShape, alphaCutoff);

    public bool NeedsShader => Kind != EffectKind.None || Mask != MaskInteraction.None;

    /// <summary>The effect a material asks for by its float properties ("_Progress", "_FadeAmount"), sprites and UI alike.</summary>
    public static SpriteEffect Of(Material? material, MaskInteraction mask = MaskInteraction.None)
    {
        if (material is not null && material.HasFloat("_Progress"))
            return new SpriteEffect(EffectKind.RadialFill, material.GetFloat("_Progress"), mask);
        if (material is not null && material.HasFloat("_FadeAmount"))
            return new SpriteEffect(EffectKind.Dissolve, material.GetFloat("_FadeAmount"), mask);
        return new SpriteEffect(EffectKind.None, 0f, mask);
    }
}
