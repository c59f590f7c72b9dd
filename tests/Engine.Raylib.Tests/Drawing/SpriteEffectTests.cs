using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

public sealed class SpriteEffectTests
{
    [Fact]
    public void Material_properties_map_to_their_effects()
    {
        Assert.Equal(SpriteEffect.RadialFill(0.3f), SpriteEffect.FromMaterialProperty("_Progress", 0.3f));
        Assert.Equal(SpriteEffect.Dissolve(0.7f), SpriteEffect.FromMaterialProperty("_FadeAmount", 0.7f));
        Assert.False(SpriteEffect.FromMaterialProperty("_Other", 1f).NeedsShader);
    }

    [Fact]
    public void Glyph_coverage_becomes_white_with_the_coverage_as_alpha()
    {
        byte[] alpha = [0, 128, 255];
        var rgba = new byte[12];

        AlphaExpansion.ToWhiteRgba(alpha, rgba);

        Assert.Equal(new byte[] { 255, 255, 255, 0, 255, 255, 255, 128, 255, 255, 255, 255 }, rgba);
    }
}
