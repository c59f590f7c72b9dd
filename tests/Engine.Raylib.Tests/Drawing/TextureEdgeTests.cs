using Tessamoor.Engine.Core;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

/// <summary>Art drawn larger than its texture keeps each edge its own: filtering does not bring in the opposite edge.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class TextureEdgeTests(DrawingRig rig) : IClassFixture<DrawingRig>
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color None = new(0f, 0f, 0f, 0f);

    [LiveDisplayFact]
    public void The_edge_of_a_magnified_sprite_shows_its_own_texels_only()
    {
        // Red along the top, nothing along the bottom, as a shade fading downwards to nothing.
        var picture = rig.Draw(() =>
        {
            var sprite = new SceneObject("shade").AddComponent<SpriteRenderer>();
            sprite.Sprite = DrawingRig.UnitSprite(rig.Art("top red", None, None, Red, Red));
        });

        // Half a picture pixel inside the bottom and top edges of a sprite one world unit (100 pixels) tall.
        var bottom = picture.AtWorld(0f, -0.498f);
        var top = picture.AtWorld(0f, 0.497f);
        Assert.True(Picture.Near(Color.Black, bottom, 0.06f), $"the bottom edge shows {bottom}, not the picture's black");
        Assert.True(Picture.Near(Red, top, 0.06f), $"the top edge shows {top}, not red");
    }
}
