/*
 * Runs whole input paths through the UI: taps, drags, typing and pasting enter as input frames and
 * end in clicks, scrolling or text. The constructor adds an event system to the test scene and a
 * test pointer that works through the same host. Positions are screen pixels measured from the
 * centre, where added elements sit by default. The last test differs in that it checks the mesh
 * built for a sprite and uses no input.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tests.Input;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

/// <summary>The UI driven by the real event system and input source, as a player's mouse and keyboard would.</summary>
public sealed class EventSystemIntegrationTests : IDisposable
{
    /// <summary>
    /// The middle of a 1080 by 1920 screen.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);
    private readonly UiScene _ui = new();
    private readonly TestPointer _pointer;

    public EventSystemIntegrationTests()
    {
        // A pointer must travel further than this many pixels before a press turns into a drag.
        new SceneObject("EventSystem").AddComponent<EventSystem>().PixelDragThreshold = 5;
        _pointer = new TestPointer(_ui.Host);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_tap_clicks_the_front_button_and_not_the_one_behind()
    {
        var back = _ui.Add<Image>("back", new Vector2(300f, 300f)).SceneObject.AddComponent<Button>();
        var front = _ui.Add<Image>("front", new Vector2(100f, 100f)).SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));

        _pointer.Tap(Centre);
        // The front button reaches 50 pixels from the centre and the back one 150, so 120 to the
        // side hits only the back.
        _pointer.Tap(Centre + new Vector2(120f, 0f));
        // A disabled button still covers what lies behind it: the third tap produces no click at
        // all, so the list stays at two entries.
        front.Interactable = false;
        _pointer.Tap(Centre);

        Assert.Equal(["front", "back"], clicks);
    }

    [Fact]
    public void A_touchpad_tap_inside_one_frame_clicks_a_button()
    {
        var button = _ui.Add<Image>("button", new Vector2(200f, 200f)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _pointer.QuickTap(Centre);
        // This tap lands 300 pixels away, outside the button's reach of 100, so the count must
        // stay at one.
        _pointer.QuickTap(Centre + new Vector2(300f, 0f));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_on_a_button_over_a_world_sprite_reaches_the_button_only()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMainCamera = true;
        // The camera carries the raycaster for world objects, which competes with the canvas
        // raycaster for the same tap.
        cameraObject.AddComponent<Tessamoor.Engine.Physics2D.Physics2DRaycaster>();
        var sprite = new SceneObject("sprite");
        sprite.AddComponent<Tessamoor.Engine.Physics2D.BoxCollider2D>().Size = new Vector2(4, 4);
        sprite.AddComponent<SpriteRenderer>();
        var spriteClicks = new List<string>();
        var recorder = sprite.AddComponent<Tessamoor.Engine.Tests.Events.ClickRecorder>();
        recorder.Journal = spriteClicks;
        var button = _ui.Add<Image>("button", new Vector2(200f, 200f)).SceneObject.AddComponent<Button>();
        var buttonClicks = 0;
        button.OnClick.AddListener(() => buttonClicks++);

        // The screen centre lies on both; the sprite reaches further than the button.
        var besideButton = camera.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        // Confirms the premise of the second tap: the point at 1.5 units is inside the collider,
        // which reaches 2, yet beyond the button's 100 pixels on screen.
        Assert.True(besideButton.X > Centre.X + 100f);
        _pointer.Tap(Centre);
        Assert.Equal((1, 0), (buttonClicks, spriteClicks.Count));

        _pointer.Tap(new Vector2(besideButton.X, besideButton.Y));
        Assert.Equal(1, buttonClicks);
        Assert.Equal(["sprite.Click"], spriteClicks);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content()
    {
        var view = _ui.Add<Image>("view", new Vector2(400f, 400f));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = _ui.Rect("content", new Vector2(400f, 1200f), view.Transform);
        // Anchors and pivot at the top centre make an anchored position of zero mean scrolled to
        // the top, a normalized position of 1.
        content.AnchorMin = new Vector2(0.5f, 1f);
        content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia, and with clamped movement, the content stops where the drag leaves it,
        // so positions can be checked without waiting for it to settle.
        scroll.Inertia = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;

        // The drag starts once the pointer passes the threshold; from there the content follows it exactly.
        _pointer.Press(Centre);
        _pointer.MoveTo(Centre + new Vector2(0f, 20f));
        // The first move of 20 pixels starts the drag and the next 200 scroll. The content is 800
        // taller than the view, so 200 / 800 leaves 1 - 0.25 = 0.75.
        _pointer.MoveTo(Centre + new Vector2(0f, 220f));
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);

        // Far more than the remaining 600, so the position is held at the bottom.
        _pointer.MoveTo(Centre + new Vector2(0f, 2000f));
        _pointer.Release();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_clicked_field_takes_typing_and_the_clipboard_from_the_input_source()
    {
        var field = _ui.Add<Image>("field", new Vector2(400f, 100f)).SceneObject.AddComponent<InputField>();
        field.CharacterLimit = 4;
        var input = InputSource.Current;

        _pointer.Tap(Centre);
        Assert.True(field.IsFocused);

        Frame(input, typed: "王");
        input.ClipboardText = "小明同学";
        // The pasted text has four characters, but one of the four allowed is taken already, so
        // only its first three fit.
        Frame(input, keys: [Key.LeftControl, Key.V]);
        Assert.Equal("王小明同", field.Text);

        // A frame without keys releases the paste chord before Backspace is pressed.
        Frame(input);
        Frame(input, keys: [Key.Backspace]);
        Assert.Equal("王小明", field.Text);

        // The field reaches only 50 pixels up from the centre, so this tap falls outside it and
        // takes the focus away.
        _pointer.Tap(Centre + new Vector2(0f, 300f));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_rendering_sprite_shows_its_region_of_the_texture()
    {
        var texture = new Texture("atlas", 256, 128);
        var sprite = new Sprite(texture, new PixelRect(64f, 32f, 64f, 32f), new Vector2(0.5f, 0.5f), 100f);
        var image = _ui.Add<Image>("icon", new Vector2(10f, 10f));

        image.Sprite = sprite.AsUiSprite();
        image.SetNativeSize();

        // Asking again returns the same UI sprite instance, not a new one for each call.
        Assert.Same(image.Sprite, sprite.AsUiSprite());
        Assert.Equal(new Vector2(64f, 32f), image.RectTransform.Rect.Size);
        var segment = Assert.Single(image.Mesh.Segments);
        Assert.Same(texture, segment.Texture);
        // The region starts at pixel (64, 32) of a 256 by 128 texture, giving 0.25 on both axes.
        // The opposite corner at (128, 64) gives 0.5.
        Assert.Equal(new Vector2(0.25f, 0.25f), image.Mesh.Vertices[0].Uv);
        Assert.Equal(new Vector2(0.5f, 0.5f), image.Mesh.Vertices[2].Uv);
    }

    /// <summary>
    /// Feeds one frame of input and then steps the scene. BeginFrame has to come first so that
    /// components see this input during the step. The pointer stays at its last position, and keys
    /// not passed count as released.
    /// </summary>
    private void Frame(InputSource input, string typed = "", Key[]? keys = null)
    {
        var state = new InputState { PointerPosition = _pointer.Position, TypedText = typed, KeysHeld = keys ?? [] };
        input.BeginFrame(state);
        _ui.Host.Step();
    }
}
