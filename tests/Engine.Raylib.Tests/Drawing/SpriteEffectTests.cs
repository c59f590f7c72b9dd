/*
 * Checks without a window that a material property selects the effect and its amount, and that
 * glyph coverage bytes expand to white pixels.
 */
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

public sealed class SpriteEffectTests
{
    [Theory]
    [InlineData("_Progress", EffectKind.RadialFill)]
    [InlineData("_FadeAmount", EffectKind.Dissolve)]
    [InlineData("_Other", EffectKind.None)]
    public void Material_properties_map_to_their_effects(string property, EffectKind kind)
    {
        var material = new Material();
        material.SetFloat(property, 0.3f);

        var effect = SpriteEffect.Of(material, MaskInteraction.VisibleInsideMask);

        Assert.Equal(kind, effect.Kind);
        // An unknown property selects no effect, so its 0.3 must not leak into the amount.
        Assert.Equal(kind == EffectKind.None ? 0f : 0.3f, effect.Amount);
        Assert.Equal(MaskInteraction.VisibleInsideMask, effect.Mask);
        Assert.False(SpriteEffect.Of(null).NeedsShader);
    }

    [Fact]
    public void Glyph_coverage_becomes_white_with_the_coverage_as_alpha()
    {
        byte[] alpha = [0, 128, 255];
        // Four bytes for each coverage byte; the coverage lands in every fourth one, so 128 ends
        // up at index 7.
        var rgba = new byte[12];

        AlphaExpansion.ToWhiteRgba(alpha, rgba);

        Assert.Equal(new byte[] { 255, 255, 255, 0, 255, 255, 255, 128, 255, 255, 255, 255 }, rgba);
    }
}
