/*
 * Draws coloured boxes into a small window and reads pixels back, to check that paint order
 * survives batching. Box sends sprite quads and UiBox sends UI quads through the same renderer,
 * and AssertColour compares a pixel once the frame has ended. The first test interleaves boxes
 * with a camera effect, a dissolve, a clip and more quads than one batch holds; the second counts
 * batch submissions. The third draws real sprite objects through a sprite layer, changing them
 * between frames. Drawing has to sit between BeginFrame and EndFrame, and the pixels are read
 * after EndFrame.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using EngineTexture = Tessamoor.Engine.Rendering.Texture;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

/// <summary>
/// Sprites and UI quads wait in the renderer's batch; whatever else draws (an effect, a clip, the camera effect) must
/// find everything drawn before it already in the picture, and everything after must land on top.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class BatchedDrawingOrderTests
{
    private const int Width = 200;
    private const int Height = 100;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Yellow = new(1f, 1f, 0f, 1f);
    private static readonly Color Magenta = new(1f, 0f, 1f, 1f);
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);
    private static readonly Color Orange = new(1f, 0.5f, 0f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Names the place and both colours on failure, since one test checks many pixels. The 0.06 is
    /// the leeway passed to Picture.Near, so small rounding in a colour does not fail a check.
    /// </summary>
    private static void AssertColour(PictureWindow window, int x, int y, Color expected, string what)
    {
        var found = window.At(x, y);
        Assert.True(Picture.Near(expected, found, 0.06f), $"{what} at ({x}, {y}): expected {expected}, found {found}.");
    }

    /// <summary>
    /// Stretches one white texel over the box, so the tint alone decides the colour. Coordinates
    /// are window pixels with y counted down from the top, and the default effect leaves the quad a
    /// plain sprite.
    /// </summary>
    private static void Box(Renderer renderer, float x0, float y0, float x1, float y1, Color colour, SpriteEffect effect = default) =>
        renderer.DrawQuad(renderer.WhiteTexture, new ScreenRect(0, 0, 1, 1), new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), colour, effect);

    /// <summary>
    /// Four vertices make one quad. They share one texture coordinate, so the box comes out in the
    /// flat vertex colour, just as Box does through the sprite path.
    /// </summary>
    private static void UiBox(Renderer renderer, float x0, float y0, float x1, float y1, Color colour)
    {
        UiVertex[] vertices =
        [
            new(new Vector2(x0, y0), Vector2.Zero, colour),
            new(new Vector2(x0, y1), Vector2.Zero, colour),
            new(new Vector2(x1, y1), Vector2.Zero, colour),
            new(new Vector2(x1, y0), Vector2.Zero, colour),
        ];
        renderer.DrawUiQuads(renderer.WhiteNative, vertices, 0, vertices.Length, true, default);
    }

    [InProcessDisplayFact]
    public void Batched_quads_keep_their_order_around_effects_clips_the_camera_effect_and_a_full_batch()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var vignette = new Material(CameraEffectLayer.Vignette);
        // At full strength the vignette turns the white box in the top-left corner black, which
        // makes it visible whether that box was already in the picture when the effect ran.
        vignette.SetFloat("_Strength", 1f);
        camera.PostEffect = vignette;
        host.Step();
        using var window = new PictureWindow(Width, Height);
        using var cameraEffect = new CameraEffectLayer();
        var renderer = window.Renderer;

        renderer.BeginFrame(Black);
        Box(renderer, 0, 0, 8, 8, Color.White);
        cameraEffect.Draw(renderer);
        // Mirrors the first box in the other top corner, but comes after the effect, so it has to
        // stay white.
        Box(renderer, 192, 0, 200, 8, Color.White);
        // From here each box overlaps the one before, and the checks read the overlaps: (45, 45)
        // lies in red and green, (70, 70) in green and blue, (85, 55) in blue and yellow. The
        // later colour has to win each time.
        Box(renderer, 10, 10, 60, 60, Red);
        UiBox(renderer, 30, 30, 80, 80, Green);
        Box(renderer, 50, 50, 90, 90, Blue, SpriteEffect.Dissolve(1f));
        Box(renderer, 80, 40, 120, 80, Yellow);
        // The clip spans x 130 to 150, while the magenta box runs from 125 to 190. Pixels 127 and
        // 170 are therefore inside the box but outside the clip, one on either side.
        renderer.PushClip(new ScreenRect(130, 10, 20, 80));
        Box(renderer, 125, 20, 190, 80, Magenta);
        renderer.PopClip();
        // Lies wholly to the right of the clip, so it shows only if the clip no longer applies to
        // it.
        Box(renderer, 160, 50, 195, 95, Cyan);
        // Ten quads more than the capacity force the batch out at least once on the way. The
        // orange quad after them covers the same spot, so a white pixel there would mean the order
        // broke at the split.
        for (var i = 0; i < QuadBatch.Capacity + 10; i++)
            Box(renderer, 0, 90, 10, 100, Color.White);
        Box(renderer, 0, 90, 10, 100, Orange);
        renderer.EndFrame();

        AssertColour(window, 2, 2, Black, "a sprite drawn before the camera effect, in its darkened corner");
        AssertColour(window, 197, 2, Color.White, "a sprite drawn after the camera effect");
        AssertColour(window, 20, 20, Red, "a sprite alone");
        AssertColour(window, 45, 45, Green, "UI drawn after a sprite");
        AssertColour(window, 70, 70, Blue, "an effect drawn after UI");
        AssertColour(window, 85, 55, Yellow, "a sprite drawn after an effect");
        AssertColour(window, 140, 30, Magenta, "a sprite inside the clip");
        AssertColour(window, 127, 30, Black, "a sprite outside the clip");
        AssertColour(window, 170, 30, Black, "a sprite clipped off on the right");
        AssertColour(window, 175, 70, Cyan, "a sprite drawn after the clip ended");
        AssertColour(window, 5, 95, Orange, "the last of more quads than the batch holds");
    }

    [InProcessDisplayFact]
    public void Sprites_and_ui_of_one_frame_go_out_together_when_the_frame_ends()
    {
        using var window = new PictureWindow(Width, Height);
        var renderer = window.Renderer;
        // The counter is read first because only the difference over this frame matters.
        var before = renderer.BatchSubmissions;

        renderer.BeginFrame(Black);
        Box(renderer, 10, 10, 60, 60, Red);
        UiBox(renderer, 30, 30, 80, 80, Green);
        Box(renderer, 50, 50, 90, 90, Blue);
        // Three quads are waiting and nothing has forced them out: mixing sprites with UI must not
        // cause a submission by itself.
        Assert.Equal(before, renderer.BatchSubmissions);
        renderer.EndFrame();

        Assert.Equal(before + 1, renderer.BatchSubmissions);
        AssertColour(window, 20, 20, Red, "the first sprite");
        AssertColour(window, 40, 40, Green, "UI over it");
        AssertColour(window, 70, 70, Blue, "the sprite after the UI");
    }

    [InProcessDisplayFact]
    public void The_sprite_layer_follows_order_moves_and_colour_of_sprites_it_already_drew()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(Width, Height);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Half the picture's height as orthographic size makes one world unit one pixel, and the
        // camera's position puts world (0, 0) at the bottom-left corner. All checks use y = 50,
        // halfway up, where counting from the top or the bottom agrees.
        camera.OrthographicSize = Height / 2f;
        camera.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10f);
        using var window = new PictureWindow(Width, Height);
        var renderer = window.Renderer;
        var textures = new EngineTextures(renderer);
        var layer = new SpriteLayer(host.Loop, textures);
        // Four texels at 0.1 texels per unit give a square 40 units wide. The back one then covers
        // x 30 to 70 and the front one 50 to 90, overlapping from 50 to 70.
        var art = Sprite.Create(new EngineTexture("white", 4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray()), 4f / 40f);
        var back = Square("back", art, new Vector2(50, 50), Red, order: 0);
        var front = Square("front", art, new Vector2(70, 50), Green, order: 1);
        host.Step();

        // Draws through the same layer each time, so whatever it holds from earlier frames is in
        // play when a sprite changes.
        void Frame()
        {
            renderer.BeginFrame(Black);
            layer.Draw(renderer);
            renderer.EndFrame();
        }

        Frame();
        AssertColour(window, 40, 50, Red, "the back sprite alone");
        AssertColour(window, 60, 50, Green, "the front sprite where they overlap");

        back.SortingOrder = 2;
        Frame();
        AssertColour(window, 60, 50, Red, "the sprite raised to the front");

        // Leaves x = 80 bare, because the back sprite ends at 70.
        front.Transform.Position = new Vector3(150, 50, 0);
        Frame();
        AssertColour(window, 80, 50, Black, "where the moved sprite was");
        AssertColour(window, 150, 50, Green, "where the moved sprite went");

        back.Color = Blue;
        // The art is plain white, so the flip must leave the picture alone while the new colour
        // shows.
        back.FlipX = true;
        Frame();
        AssertColour(window, 50, 50, Blue, "the recoloured sprite");

        front.SceneObject.SetActive(false);
        Frame();
        AssertColour(window, 150, 50, Black, "a sprite whose object went inactive");
    }

    private static SpriteRenderer Square(string name, Sprite art, Vector2 centre, Color colour, int order)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = art;
        renderer.Color = colour;
        renderer.SortingOrder = order;
        renderer.Transform.Position = new Vector3(centre, 0f);
        return renderer;
    }
}
