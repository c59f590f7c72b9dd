/*
 * Turns a four-texel sprite under a parent through five drawn frames, then checks the resulting
 * picture against the sprite's own transform. Each theory case picks what turns the sprite and
 * what else changes part-way. The callbacks given to the rig share the test's locals: the set-up
 * assigns both transforms, the per-frame callback turns and changes them, and the inspect callback
 * turns two local points into world points. The expected places come from TransformPoint, so the
 * test holds no hand-computed positions.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

/// <summary>
/// Sprites turned every frame, by a spinner or by written rotations, under a moved, turned and scaled parent: each
/// frame's picture shows them where their transforms say, also after their position or their parent changed mid-turn.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class TurningSpriteDrawingTests(DrawingRig rig) : IClassFixture<DrawingRig>
{
    private const float Delta = 1f / 60f;
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color None = new(0f, 0f, 0f, 0f);

    [LiveDisplayTheory]
    [InlineData("spinner", "nothing")]
    [InlineData("spinner", "own position")]
    [InlineData("spinner", "own scale")]
    [InlineData("spinner", "parent")]
    [InlineData("written turn", "own position")]
    [InlineData("written turn", "parent")]
    public void A_turning_sprite_is_drawn_where_its_transform_puts_it_after_each_turn(string turnedBy, string changed)
    {
        Transform? child = null;
        Transform? parent = null;
        var angle = 0f;
        var redAt = Vector2.Zero;
        var acrossAt = Vector2.Zero;
        var picture = rig.Draw(
            () =>
            {
                parent = new SceneObject("parent").Transform;
                // The parent's offset, turn and scale all differ from the identity, so a drawing
                // that ignores any of them puts the red quarter in the wrong place.
                parent.LocalPosition = new Vector3(0.1f, -0.05f, 0f);
                parent.SetLocalRotationZ(0.3f);
                parent.LocalScale = new Vector3(0.9f, 0.9f, 1f);
                var sprite = new SceneObject("turning").AddComponent<SpriteRenderer>();
                // The texels run from the bottom row up, left to right, so the third one is the
                // top left.
                sprite.Sprite = DrawingRig.UnitSprite(rig.Art("top-left red", None, None, Red, None));
                child = sprite.Transform;
                child.SetParent(parent, false);
                child.LocalPosition = new Vector3(0.2f, 0.1f, 0f);
                child.LocalScale = new Vector3(1.2f, 1f, 1f);
                // 50 / Delta is 3000 degrees per second, which over a step of 1/60 second makes 50
                // degrees, the same turn per frame as the written one.
                if (turnedBy == "spinner")
                    sprite.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 50f / Delta;
            },
            frames: 5,
            beforeFrame: (host, frame) =>
            {
                host.Step(Delta);
                // The sum is written back before it is passed on, so the first call sets 50
                // degrees and the second 100, in radians.
                if (turnedBy != "spinner")
                    child!.SetLocalRotationZ(angle += 50f * (MathF.PI / 180f));
                if (frame != 3)
                    return;
                // The change comes after this frame's step and written turn, so it must reach the
                // picture without a further step. "nothing" matches no case and leaves the turn
                // alone under test.
                switch (changed)
                {
                    case "own position":
                        child!.LocalPosition = new Vector3(-0.15f, -0.2f, 0f);
                        break;
                    case "own scale":
                        child!.LocalScale = new Vector3(0.7f, 1.3f, 1f);
                        break;
                    case "parent":
                        parent!.LocalPosition = new Vector3(-0.2f, 0.15f, 0f);
                        parent.SetLocalRotationZ(-0.6f);
                        break;
                }
            },
            inspect: () =>
            {
                // The art's red quarter and the quarter across from it, where the transform puts them now.
                var red = child!.TransformPoint(new Vector3(-0.25f, 0.25f, 0f));
                var across = child.TransformPoint(new Vector3(0.25f, -0.25f, 0f));
                redAt = new Vector2(red.X, red.Y);
                acrossAt = new Vector2(across.X, across.Y);
            });

        // Both points are needed: red alone would also pass if the whole sprite were red, while
        // the transparent quarter must let the black behind it through.
        AssertColour(Red, picture.AtWorld(redAt.X, redAt.Y), $"the red quarter at {redAt}");
        AssertColour(Color.Black, picture.AtWorld(acrossAt.X, acrossAt.Y), $"the quarter across at {acrossAt}");
    }

    private static void AssertColour(Color expected, Color found, string what) =>
        Assert.True(Picture.Near(expected, found, 0.06f), $"{what}: expected {expected}, found {found}.");
}
