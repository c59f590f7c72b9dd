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
}

public readonly record struct SpriteEffect(EffectKind Kind, float Amount, MaskInteraction Mask = MaskInteraction.None)
{
    public static SpriteEffect Plain => default;

    public static SpriteEffect RadialFill(float progress) => new(EffectKind.RadialFill, progress);

    public static SpriteEffect Dissolve(float fadeAmount) => new(EffectKind.Dissolve, fadeAmount);

    public static SpriteEffect Masked(MaskInteraction mask) => new(EffectKind.None, 0f, mask);

    public bool NeedsShader => Kind != EffectKind.None || Mask != MaskInteraction.None;

    /// <summary>The effect for a material's float properties, as named by the engine's materials.</summary>
    public static SpriteEffect FromMaterialProperty(string property, float value) => property switch
    {
        "_Progress" => RadialFill(value),
        "_FadeAmount" => Dissolve(value),
        _ => Plain,
    };
}
