/*
 * Builds small scenes of sprites and masks, draws them through the shared rig and reads colours at
 * world points. Most tests lay a red backdrop over -1 to 1 on both axes and place masks on it, so
 * a point shows red where the sprite is let through and black where it is cut. Backdrop, Sprite
 * and Mask create the objects inside the callback given to rig.Draw, and AssertColour checks the
 * picture it returns. One test reads upload counts per frame instead of colours.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

/// <summary>Sprite masks drawn in a real GL context and read back from the game picture (world units, origin at its centre).</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class SpriteMaskDrawingTests(DrawingRig rig) : IClassFixture<DrawingRig>
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color None = new(0f, 0f, 0f, 0f);

    [LiveDisplayTheory]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask)]
    public void A_masked_sprite_shows_only_on_its_side_of_the_mask(SpriteMaskInteraction interaction)
    {
        var picture = rig.Draw(() =>
        {
            Backdrop(interaction, Red);
            // Covers -0.3 to 0.3 on both axes, so (0.25, -0.25) is just inside and (0.4, 0) just
            // outside.
            Mask(Vector2.Zero, new Vector2(0.6f, 0.6f));
        });

        var inside = interaction == SpriteMaskInteraction.VisibleInsideMask;
        AssertColour(inside ? Red : Color.Black, picture.AtWorld(0f, 0f), "the mask's centre");
        AssertColour(inside ? Red : Color.Black, picture.AtWorld(0.25f, -0.25f), "just inside the mask's corner");
        AssertColour(inside ? Color.Black : Red, picture.AtWorld(0.4f, 0f), "right of the mask");
        AssertColour(inside ? Color.Black : Red, picture.AtWorld(-0.7f, 0.7f), "far up left");
    }

    /// <summary>The mask's art is opaque only in its top-left quadrant; where that quadrant lands shows the sprite.</summary>
    [LiveDisplayTheory]
    [InlineData(1f, 1f, 0f, -1, 1)]
    [InlineData(-1f, 1f, 0f, 1, 1)]
    [InlineData(1f, -1f, 0f, -1, -1)]
    [InlineData(-1f, -1f, 0f, 1, -1)]
    [InlineData(1f, 1f, 90f, -1, -1)]
    [InlineData(1f, 1f, 180f, 1, -1)]
    [InlineData(-1f, 1f, 90f, -1, 1)]
    public void Mirrored_and_turned_masks_show_the_sprite_where_their_opaque_part_lands(float scaleX, float scaleY, float degrees, int shownX, int shownY)
    {
        var picture = rig.Draw(() =>
        {
            Backdrop(SpriteMaskInteraction.VisibleInsideMask, Red);
            // Art colours run bottom-left, bottom-right, top-left, top-right, so the single white
            // one is the top-left quadrant.
            Mask(Vector2.Zero, new Vector2(scaleX, scaleY), degrees, rig.Art("top-left", None, None, Color.White, None));
        });

        // Checks the three quadrants that must stay black as well as the shown one. Scale applies
        // before the turn: with scale -1 and 90 degrees, the opaque middle goes from (-0.25, 0.25)
        // to (0.25, 0.25) and then back to (-0.25, 0.25).
        foreach (var (x, y) in new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) })
        {
            var expected = x == shownX && y == shownY ? Red : Color.Black;
            AssertColour(expected, picture.AtWorld(x * 0.25f, y * 0.25f), $"quadrant ({x}, {y})");
        }
    }

    [LiveDisplayFact]
    public void A_thin_mask_turned_a_diagonal_masks_along_that_diagonal_as_its_hit_test_does()
    {
        // The last three points catch a wrong turn. Without any turn the mask would cover (0.65,
        // 0), and turned the other way it would cover (0.5, -0.4) and (-0.3, 0.4).
        var points = new[] { (0.5f, 0.4f, true), (-0.3f, -0.4f, true), (0.1f, 0f, true), (0.65f, 0f, false), (0.5f, -0.4f, false), (-0.3f, 0.4f, false) };
        SpriteMask? mask = null;
        // Filled by the inspect callback in the order of points, so hits[i] answers for points[i].
        var hits = new List<bool>();
        var picture = rig.Draw(
            () =>
            {
                Backdrop(SpriteMaskInteraction.VisibleInsideMask, Red);
                // A strip 1.6 long and 0.2 wide around (0.1, 0). The point (0.5, 0.4) is 0.57 from
                // that centre along the diagonal, inside the half length of 0.8, while (0.65, 0)
                // is 0.39 off the line, beyond the half width of 0.1.
                mask = Mask(new Vector2(0.1f, 0f), new Vector2(1.6f, 0.2f), 45f);
            },
            inspect: () => hits.AddRange(points.Select(p => mask!.ContainsPoint(new Vector2(p.Item1, p.Item2)))));

        for (var i = 0; i < points.Length; i++)
        {
            var (x, y, inside) = points[i];
            AssertColour(inside ? Red : Color.Black, picture.AtWorld(x, y), $"({x}, {y})");
            Assert.True(inside == hits[i], $"the mask's own hit test at ({x}, {y})");
        }
    }

    [LiveDisplayFact]
    public void A_mask_squashed_to_nothing_masks_nothing()
    {
        var picture = rig.Draw(() =>
        {
            Backdrop(SpriteMaskInteraction.VisibleInsideMask, Red);
            Sprite("outside", Vector2.Zero, new Vector2(0.4f, 0.4f), Green).MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            // Zero width leaves no area, yet the mask still exists: the outside-masked sprite
            // shows even at its centre, and the inside-masked backdrop shows nowhere.
            Mask(Vector2.Zero, new Vector2(0f, 1f));
        });

        AssertColour(Green, picture.AtWorld(0f, 0f), "the outside-masked sprite on the squashed mask");
        AssertColour(Color.Black, picture.AtWorld(0.5f, 0f), "the inside-masked sprite");
    }

    [LiveDisplayTheory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void Texels_below_the_alpha_cutoff_are_not_part_of_the_mask(float cutoff, bool shown)
    {
        var picture = rig.Draw(() =>
        {
            Backdrop(SpriteMaskInteraction.VisibleInsideMask, Red);
            // The art has alpha 0.5 throughout, so a cutoff of 0.4 keeps the whole mask and 0.6
            // drops the whole mask. The inside-masked backdrop then disappears at the centre too.
            Mask(Vector2.Zero, new Vector2(0.6f, 0.6f), art: rig.Art("half", new Color(1f, 1f, 1f, 0.5f))).AlphaCutoff = cutoff;
        });

        AssertColour(shown ? Red : Color.Black, picture.AtWorld(0f, 0f), "the mask's centre");
        AssertColour(Color.Black, picture.AtWorld(0.5f, 0f), "beside the mask");
    }

    /// <summary>A row of masks, each overlapping the next: they add up to one shape, however many act at once.</summary>
    [LiveDisplayTheory]
    [InlineData(2, SpriteMaskInteraction.VisibleInsideMask)]
    [InlineData(2, SpriteMaskInteraction.VisibleOutsideMask)]
    [InlineData(4, SpriteMaskInteraction.VisibleInsideMask)]
    [InlineData(6, SpriteMaskInteraction.VisibleInsideMask)]
    [InlineData(6, SpriteMaskInteraction.VisibleOutsideMask)]
    public void Overlapping_masks_act_as_one_shape(int count, SpriteMaskInteraction interaction)
    {
        const float step = 0.25f;
        // Centres the row on the origin: six masks run from -0.625 to 0.625, and -first is the
        // centre of the last one.
        var first = -(count - 1) * step / 2f;
        var picture = rig.Draw(() =>
        {
            Backdrop(interaction, Red);
            for (var i = 0; i < count; i++)
                Mask(new Vector2(first + (i * step), 0f), new Vector2(0.3f, 0.3f));
        });

        var onMask = interaction == SpriteMaskInteraction.VisibleInsideMask ? Red : Color.Black;
        var offMask = interaction == SpriteMaskInteraction.VisibleInsideMask ? Color.Black : Red;
        for (var i = 0; i < count; i++)
        {
            AssertColour(onMask, picture.AtWorld(first + (i * step), 0f), $"mask {i}'s centre");
            if (i + 1 < count)
                AssertColour(onMask, picture.AtWorld(first + (i * step) + (step / 2f), 0f), $"where masks {i} and {i + 1} overlap");
        }
        // A quarter unit beyond the outer centre is 0.1 past the mask's edge and, even for six
        // masks at -0.875, still on the backdrop.
        AssertColour(offMask, picture.AtWorld(first - 0.25f, 0f), "before the row");
        AssertColour(offMask, picture.AtWorld(-first + 0.25f, 0f), "after the row");
        AssertColour(offMask, picture.AtWorld(0f, 0.3f), "above the row");
    }

    /// <summary>The mask's range is above order 0 and up to order 5 of the default layer.</summary>
    [LiveDisplayTheory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_mask_with_a_custom_range_shapes_only_the_sprites_sorted_inside_it(int order, bool masked)
    {
        var picture = rig.Draw(() =>
        {
            var mask = Mask(Vector2.Zero, new Vector2(0.6f, 0.6f));
            mask.IsCustomRangeActive = true;
            // The back order is excluded and the front order included, which is why order 0 goes
            // unmasked and order 5 does not.
            mask.BackSortingOrder = 0;
            mask.FrontSortingOrder = 5;
            // Fills the right half and the inside-masked sprite the left half, so they do not
            // overlap and the changing order affects masking only.
            var outside = Sprite("outside", new Vector2(0.5f, 0f), new Vector2(1f, 2f), Green);
            outside.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            outside.SortingOrder = order;
            // Always in range: proves the mask acts at all.
            var inside = Sprite("inside", new Vector2(-0.5f, 0f), new Vector2(1f, 2f), Red);
            inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            inside.SortingOrder = 3;
        });

        // Out of the mask's range an outside-masked sprite has nothing to hide it, so it shows
        // green even over the mask.
        AssertColour(masked ? Color.Black : Green, picture.AtWorld(0.15f, 0f), "the outside-masked sprite over the mask");
        AssertColour(Green, picture.AtWorld(0.6f, 0f), "the outside-masked sprite beside the mask");
        AssertColour(Red, picture.AtWorld(-0.15f, 0f), "the inside-masked sprite over the mask");
        AssertColour(Color.Black, picture.AtWorld(-0.6f, 0f), "the inside-masked sprite beside the mask");
    }

    [LiveDisplayFact]
    public void A_sliced_sprite_is_masked_in_every_cell()
    {
        var picture = rig.Draw(() =>
        {
            var sliced = Backdrop(SpriteMaskInteraction.VisibleInsideMask, Red);
            sliced.Sprite = new Sprite(rig.Art("sliced", Color.White), new PixelRect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f, new Vector4(2f, 2f, 2f, 2f));
            sliced.DrawMode = SpriteDrawMode.Sliced;
            // Size 1 by 1 under a scale of 2 covers -1 to 1, like the plain backdrop.
            sliced.Size = new Vector2(1f, 1f);
            sliced.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            // Spans -0.3 to 0.3 across and 0.55 to 0.95 up, so the checks at (0, 0.9) and (0,
            // 0.65) fall inside it and those at (0.6, 0.9) and (0, 0) outside.
            Mask(new Vector2(0f, 0.75f), new Vector2(0.6f, 0.4f));
        });

        AssertColour(Red, picture.AtWorld(0f, 0.9f), "the top border cell inside the mask");
        AssertColour(Red, picture.AtWorld(0f, 0.65f), "the middle cell inside the mask");
        AssertColour(Color.Black, picture.AtWorld(0.6f, 0.9f), "the top border cell beside the mask");
        AssertColour(Color.Black, picture.AtWorld(0f, 0f), "the middle cell below the mask");
    }

    [LiveDisplayFact]
    public void Effect_uniforms_are_sent_again_only_when_they_change()
    {
        // Two separate materials with equal fades: switching between them must cost nothing,
        // because it is the value that counts and not which material holds it.
        var same = rig.Draw(() => MaskedDissolves(0.5f, 0.5f), frames: 3);
        var alternating = rig.Draw(() => MaskedDissolves(0.5f, 0.7f), frames: 3);

        // The first frame has to send something, but fewer uploads than the 20 sprites.
        Assert.InRange(same.UniformUploads[0], 1, 15);
        Assert.Equal(0, same.UniformUploads[1]);
        Assert.Equal(0, same.UniformUploads[2]);
        // Each switch of material sends its fade again, and nothing else.
        Assert.Equal(Sprites, alternating.UniformUploads[2]);
    }

    /// <summary>
    /// An even count matters for the alternating case. The last sprite of a frame uses the odd fade
    /// and the first of the next the even one, so that first sprite needs an upload as well, giving
    /// 20 and not 19.
    /// </summary>
    private const int Sprites = 20;

    private void MaskedDissolves(float even, float odd)
    {
        var materials = new[] { new Material(), new Material() };
        // This property selects the dissolve effect, and its value is the fade that gets uploaded.
        materials[0].SetFloat("_FadeAmount", even);
        materials[1].SetFloat("_FadeAmount", odd);
        var art = rig.Art("disc", Red);
        for (var i = 0; i < Sprites; i++)
        {
            var sprite = Sprite($"piece {i}", new Vector2(-0.9f + (i * 0.09f), 0f), new Vector2(0.08f, 0.08f), Color.White, art);
            // Fixes the drawing order, so that the two materials really take turns.
            sprite.SortingOrder = i;
            sprite.SharedMaterial = materials[i % 2];
            sprite.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        }
        Mask(Vector2.Zero, new Vector2(1f, 1f));
    }

    /// <summary>
    /// Returned so that a test can change it further, as the sliced one does. White art means the
    /// colour passed in is the colour shown.
    /// </summary>
    private SpriteRenderer Backdrop(SpriteMaskInteraction interaction, Color color)
    {
        var sprite = Sprite("backdrop", Vector2.Zero, new Vector2(2f, 2f), color);
        sprite.MaskInteraction = interaction;
        return sprite;
    }

    /// <summary>
    /// Scale equals the size in world units because the art is wrapped as a unit sprite. Without
    /// art of its own it gets plain white, tinted by the colour.
    /// </summary>
    private SpriteRenderer Sprite(string name, Vector2 position, Vector2 scale, Color color, Texture? art = null)
    {
        var sprite = new SceneObject(name).AddComponent<SpriteRenderer>();
        sprite.Sprite = DrawingRig.UnitSprite(art ?? rig.Art(name, Color.White));
        sprite.Color = color;
        sprite.Transform.Position = new Vector3(position, 0f);
        sprite.Transform.LocalScale = new Vector3(scale, 1f);
        return sprite;
    }

    /// <summary>
    /// Degrees turn the mask counter-clockwise around its own centre. The default art is opaque all
    /// over, so the mask's shape is its whole box.
    /// </summary>
    private SpriteMask Mask(Vector2 position, Vector2 scale, float degrees = 0f, Texture? art = null)
    {
        var mask = new SceneObject("mask").AddComponent<SpriteMask>();
        mask.Sprite = DrawingRig.UnitSprite(art ?? rig.Art("mask", Color.White));
        mask.Transform.Position = new Vector3(position, 0f);
        mask.Transform.LocalScale = new Vector3(scale, 1f);
        mask.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        return mask;
    }

    private static void AssertColour(Color expected, Color actual, string where) =>
        Assert.True(Picture.Near(expected, actual, 0.1f), $"{where}: expected {expected}, found {actual}.");
}
