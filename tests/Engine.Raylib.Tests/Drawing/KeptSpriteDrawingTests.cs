/*
 * Draws a four-coloured sprite for six frames, makes one named change part way through, and checks
 * the final picture against positions worked out from the live transforms. The setup callback
 * builds the scene, beforeFrame steps the loop and applies the change, and inspect turns the
 * resulting state into expected colours. These callbacks share the test's local variables, so a
 * change that alters the look of the sprite also has to record it there. The pixels are compared
 * after rig.Draw has returned the picture.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

/// <summary>
/// A sprite drawn for some frames is drawn from what the layer kept of it; each kind of change to the sprite, its
/// transform, a parent, its spinner, the view or its texture must show in the frames after it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class KeptSpriteDrawingTests(DrawingRig rig) : IClassFixture<DrawingRig>
{
    /// <summary>
    /// Spinner speeds below are written as degrees divided by this step, so 40f / Delta turns a
    /// sprite by 40 degrees in each update.
    /// </summary>
    private const float Delta = 1f / 60f;
    /// <summary>
    /// Late enough that the sprite has been drawn unchanged before, and early enough that frames
    /// follow the change.
    /// </summary>
    private const int ChangeFrame = 3;
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Yellow = new(1f, 1f, 0f, 1f);

    // Quadrants bottom-left, bottom-right, top-left, top-right.
    private static readonly Color[] Quadrants = [Red, Green, Blue, Color.White];

    [LiveDisplayTheory]
    [InlineData("nothing")]
    [InlineData("colour")]
    [InlineData("flip")]
    [InlineData("sprite")]
    [InlineData("sliced size")]
    [InlineData("own position")]
    [InlineData("moved each frame, then still")]
    [InlineData("moved each frame, its colour changed on the way")]
    [InlineData("moved each frame while its spinner turns it")]
    [InlineData("parent position")]
    [InlineData("parent turn")]
    [InlineData("moved onto the picture")]
    [InlineData("camera")]
    [InlineData("spinner added")]
    [InlineData("spinner stopped")]
    [InlineData("spinner enabled again")]
    [InlineData("texture replaced on the device")]
    [InlineData("drawn by two layers")]
    public void A_change_after_frames_drawn_from_what_was_kept_shows_in_the_next_frame(string change)
    {
        // Filled in by the setup callback; other stays null except when a spinner is stopped.
        SpriteRenderer? subject = null;
        SpriteRenderer? other = null;
        Transform? parent = null;
        Texture? art = null;
        Texture? yellow = null;
        // This and the next four describe the subject as it starts out. A case that changes one of
        // these traits updates the matching variable too, or inspect would expect the old look.
        var tint = Color.White;
        var flipped = false;
        var solid = false;
        var size = Vector2.One;
        var camera = Vector2.Zero;
        var expected = new List<(Vector2 At, Color Colour, string What)>();
        var picture = rig.Draw(
            () =>
            {
                parent = new SceneObject("parent").Transform;
                subject = new SceneObject("subject").AddComponent<SpriteRenderer>();
                subject.Transform.SetParent(parent, false);
                art = rig.Art("kept quadrants", Quadrants);
                subject.Sprite = DrawingRig.UnitSprite(art);
                if (change == "texture replaced on the device")
                {
                    // Drawn off the picture, so its art is on the device when the subject's is replaced by it.
                    yellow = rig.Art("kept yellow", Yellow);
                    var holder = new SceneObject("holder").AddComponent<SpriteRenderer>();
                    holder.Sprite = DrawingRig.UnitSprite(yellow);
                    holder.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                }
                if (change == "moved onto the picture")
                    subject.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                if (change == "moved each frame while its spinner turns it")
                    subject.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 35f / Delta;
                if (change == "spinner enabled again")
                    subject.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 40f / Delta;
                if (change == "spinner stopped")
                {
                    // Added first, so stopping it moves the other spinner into its place in the batch.
                    subject.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 40f / Delta;
                    other = new SceneObject("other").AddComponent<SpriteRenderer>();
                    other.Sprite = subject.Sprite;
                    other.Transform.LocalPosition = new Vector3(0.7f, 0.7f, 0f);
                    // Scaled to 0.4 and centred at (0.7, 0.7), its corners reach 0.28 from its
                    // centre, while the subject's reach 0.71 from the origin. The centres are 0.99
                    // apart, so the two never cover each other at any angle.
                    other.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
                    other.SceneObject.AddComponent<Spinner>().DegreesPerSecond = -25f / Delta;
                }
            },
            frames: 6,
            layers: change == "drawn by two layers" ? 2 : 1,
            beforeFrame: (host, frame) =>
            {
                // The update comes before the change, so the draw that follows has to notice the
                // change without another update in between.
                host.Step(Delta);
                // Moves up to frame 4 and then rests at (0.48, -0.4), so the last picture is of a
                // sprite that has gone from moving to still.
                if (change.StartsWith("moved each frame", StringComparison.Ordinal) && frame <= ChangeFrame + 1)
                    subject!.Transform.LocalPosition = new Vector3(0.12f * frame, -0.1f * frame, 0f);
                // Off from frame 1 until frame 3, so the sprite is drawn standing still before it
                // has to turn again.
                if (change == "spinner enabled again" && frame == ChangeFrame - 2)
                    subject!.GetComponent<Spinner>()!.Enabled = false;
                if (frame != ChangeFrame)
                    return;
                // Names without a case here, such as "nothing" or "moved each frame, then still",
                // go through unchanged: the first must simply keep its picture, the second has its
                // moves above.
                switch (change)
                {
                    case "colour" or "moved each frame, its colour changed on the way":
                        // White art would turn red all over, but the tint multiplies each
                        // quadrant: red and white come out red, green and blue come out black.
                        subject!.Color = tint = new Color(1f, 0f, 0f, 1f);
                        break;
                    case "flip":
                        subject!.FlipX = flipped = true;
                        break;
                    case "sprite":
                        subject!.Sprite = DrawingRig.UnitSprite(rig.Art("kept yellow", Yellow));
                        solid = true;
                        break;
                    case "sliced size":
                        subject!.DrawMode = SpriteDrawMode.Sliced;
                        // Larger than the art, so the quadrants' new middles lie outside its first box.
                        subject.Size = size = new Vector2(2.4f, 2.2f);
                        break;
                    case "own position" or "drawn by two layers":
                        // The box now spans -0.1 to 0.9 across and -0.2 to 0.8 up, which uncovers
                        // the point (-0.35, -0.35) that inspect expects to be black.
                        subject!.Transform.LocalPosition = new Vector3(0.4f, 0.3f, 0f);
                        break;
                    case "parent position":
                        parent!.LocalPosition = new Vector3(-0.3f, 0.4f, 0f);
                        break;
                    case "parent turn":
                        // A turn of 60 degrees in the parent only; the subject's own local values
                        // stay as they were.
                        parent!.SetLocalRotationZ(MathF.PI / 3f);
                        break;
                    case "moved onto the picture":
                        subject!.Transform.LocalPosition = Vector3.Zero;
                        break;
                    case "camera":
                        var view = Camera.Main!.Transform;
                        view.Position = new Vector3(0.3f, -0.2f, view.Position.Z);
                        // Kept so that inspect can subtract it: with the view moved by (0.3,
                        // -0.2), a point at world (0.25, 0.25) appears at (-0.05, 0.45) from the
                        // picture's centre.
                        camera = new Vector2(0.3f, -0.2f);
                        break;
                    case "spinner added":
                        // After the frame's update: the first turn comes with the next one.
                        subject!.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 40f / Delta;
                        break;
                    case "spinner stopped":
                        subject!.GetComponent<Spinner>()!.Enabled = false;
                        break;
                    case "spinner enabled again":
                        // A started spinner joins the batch at once, but turns from the next frame's update on.
                        subject!.GetComponent<Spinner>()!.Enabled = true;
                        break;
                    case "texture replaced on the device":
                        // As a reload does: the engine texture stays, and its device texture is another one.
                        var first = (GameTexture)art!.NativeHandle!;
                        art.NativeHandle = yellow!.NativeHandle;
                        // Disposed only once the art points at the other texture, so a draw still
                        // using the old one would not show yellow.
                        first.Dispose();
                        solid = true;
                        break;
                }
            },
            inspect: () =>
            {
                foreach (var (sprite, name) in new[] { (subject!, "subject"), (other, "other") })
                {
                    if (sprite is null)
                        continue;
                    // Half of half the size, the distance from the box's centre to a quadrant's
                    // middle: 0.25 for the unit sprite, 0.6 by 0.55 for the sliced one.
                    var quarter = (sprite == subject ? size : Vector2.One) / 4f;
                    for (var q = 0; q < 4; q++)
                    {
                        // A flip mirrors the art across the box: the quadrant shown on the left is the art's right one.
                        var local = new Vector3(q % 2 == 0 ? -quarter.X : quarter.X, q < 2 ? -quarter.Y : quarter.Y, 0f);
                        // The exclusive or swaps 0 with 1 and 2 with 3, so a flipped subject is
                        // expected to show green at its bottom left.
                        var shown = solid && sprite == subject ? Yellow : Quadrants[sprite == subject && flipped ? q ^ 1 : q];
                        // Goes through the live transform, so parent, position, scale and spinner
                        // turns are included without being worked out per case.
                        var world = sprite.Transform.TransformPoint(local);
                        expected.Add((new Vector2(world.X, world.Y) - camera, Tinted(shown, sprite == subject ? tint : Color.White), $"{name} quadrant {q}"));
                    }
                }
                // Each move leaves the sprite's first bottom-left quadrant behind.
                if (change is "own position" or "drawn by two layers" or "parent position")
                    expected.Add((new Vector2(-0.35f, -0.35f), Color.Black, "where it was"));
            });

        foreach (var (at, colour, what) in expected)
        {
            var found = picture.AtWorld(at.X, at.Y);
            Assert.True(Picture.Near(colour, found, 0.06f), $"{change}: {what} at {at}: expected {colour}, found {found}.");
        }
    }

    /// <summary>
    /// Multiplies channel by channel, as the tint does when drawn. Alpha is fixed at 1 because the
    /// picture is compared as opaque.
    /// </summary>
    private static Color Tinted(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, 1f);
}
