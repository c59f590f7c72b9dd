/*
 * Compares what UiSystem puts in its draw list with vertices worked out afresh from each graphic's
 * mesh, matrix, tint and group alpha. The constructor builds a panel with an image and a label,
 * plus a second rectangle to reparent into. The main theory takes a name from Changes, draws, runs
 * Apply, draws again and checks the result through DrawnVertices, Expected and AssertMatches.
 * Other tests count vertex refreshes, move graphics on and off the screen, and measure allocated
 * bytes after a warm-up.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

/// <summary>
/// Graphics keep their screen vertices between frames; every change that moves, reshapes or recolours them must still
/// reach the next draw list, and graphics nobody could see add nothing to it.
/// </summary>
public sealed class UiVertexCacheTests : IDisposable
{
    /// <summary>
    /// Shared by all test instances, so a case must not modify it.
    /// </summary>
    private static readonly UiSprite Framed = new("frame", "frame texture", new Vector2(64f, 64f)) { Border = new Vector4(16f, 16f, 16f, 16f) };

    private readonly UiScene _ui = new();
    private readonly CanvasGroup _group;
    private readonly RectTransform _panel;
    private readonly RectTransform _elsewhere;
    private readonly Image _image;
    private readonly Label _label;

    public UiVertexCacheTests()
    {
        _panel = _ui.Rect("panel", new Vector2(400f, 400f));
        _group = _panel.SceneObject.AddComponent<CanvasGroup>();
        _elsewhere = _ui.Rect("elsewhere", new Vector2(100f, 100f));
        // Placed away from the panel and outside its CanvasGroup, so reparenting the image here
        // has to move its vertices.
        _elsewhere.AnchoredPosition = new Vector2(-300f, 500f);
        _image = _ui.Add<Image>("image", new Vector2(120f, 80f), _panel);
        // A filled image is needed for the fill amount case, as FillAmount would otherwise have no
        // visible effect.
        _image.Type = Image.ImageType.Filled;
        _image.FillMethod = Image.FillMethodKind.Horizontal;
        _label = _ui.Add<Label>("label", new Vector2(300f, 60f), _panel);
        _label.FontSize = 24f;
        _label.Text = "你好";
        _label.RectTransform.AnchoredPosition = new Vector2(0f, -120f);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Each name must have a case in Apply. Names that start with "text" or "label" are checked on
    /// the label, the others on the image.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "move", "resize", "parent moves", "parent turns", "reparent", "recolour", "button tint", "group alpha",
        "fill amount", "sprite", "sliced resize", "canvas scale", "screen size", "text", "label colour", "label alignment",
        "layout group",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_cached_graphic_shows_in_the_next_draw_list(string change)
    {
        var system = UiSystem.Current!;
        Graphic graphic = change.StartsWith("text", StringComparison.Ordinal) || change.StartsWith("label", StringComparison.Ordinal) ? _label : _image;
        // Done before the first draw, so the resize is the one change between the two lists.
        if (change == "sliced resize")
        {
            _image.Sprite = Framed;
            _image.Type = Image.ImageType.Sliced;
        }

        // The first build fills the kept vertices, so the second, which gives the baseline, can
        // draw from them.
        system.RebuildDrawList();
        var before = DrawnVertices(system.RebuildDrawList(), graphic);
        Assert.NotEmpty(before);

        Apply(change);
        var after = DrawnVertices(system.RebuildDrawList(), graphic);

        // Guards against a change that does nothing: stale vertices would then match the expected
        // ones and the case would prove nothing.
        Assert.NotEqual(before, after);
        AssertMatches(Expected(graphic), after);
    }

    [Fact]
    public void A_steady_canvas_works_out_no_vertices_again()
    {
        var system = UiSystem.Current!;
        system.RebuildDrawList();
        // The counts are taken after a first build, so the initial work is not charged to the
        // steady frames.
        var images = _image.ScreenVertexRefreshes;
        var labels = _label.ScreenVertexRefreshes;

        for (var frame = 0; frame < 5; frame++)
        {
            _ui.Host.Step();
            system.GetDrawList();
        }

        Assert.Equal(images, _image.ScreenVertexRefreshes);
        Assert.Equal(labels, _label.ScreenVertexRefreshes);

        // One moved graphic is worked out again; its neighbour keeps what it had.
        _image.RectTransform.AnchoredPosition += new Vector2(5f, 0f);
        _ui.Host.Step();
        system.GetDrawList();
        // Exactly one more refresh: none would mean a stale image, and two would mean repeated
        // work.
        Assert.Equal(images + 1, _image.ScreenVertexRefreshes);
        Assert.Equal(labels, _label.ScreenVertexRefreshes);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-560f, 0f, true)] // half over the left edge
    [InlineData(-700f, 0f, false)] // wholly left of the picture
    [InlineData(0f, 1100f, false)] // wholly above it
    [InlineData(700f, -1100f, false)] // beyond a corner
    public void A_graphic_off_the_picture_drops_out_and_comes_back_when_it_returns(float x, float y, bool shown)
    {
        var system = UiSystem.Current!;
        // The image is 120 by 80 around (540, 960). An x of -560 leaves it spanning -80 to 40,
        // partly in view, while -700 puts its right edge at -100.
        _image.RectTransform.AnchoredPosition = new Vector2(x, y);

        var list = system.RebuildDrawList();
        Assert.Equal(shown, list.Graphics.Contains(_image));
        // The label staying in the list shows that the image was dropped on its own and not along
        // with the whole panel.
        Assert.Contains(_label, list.Graphics);

        _image.RectTransform.AnchoredPosition = Vector2.Zero;
        var back = DrawnVertices(system.RebuildDrawList(), _image);
        // Checks positions as well as presence, since the image could come back with the vertices
        // of its old place.
        AssertMatches(Expected(_image), back);
    }

    [Fact]
    public void A_popup_growing_from_nothing_shows_again_as_soon_as_it_has_a_size()
    {
        var system = UiSystem.Current!;
        _panel.LocalScale = Vector3.Zero;
        Assert.DoesNotContain(_image, system.RebuildDrawList().Graphics);

        // At a tenth of its size the image covers 12 by 8 pixels. Having been skipped at zero
        // scale must not keep it out of this list.
        _panel.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        AssertMatches(Expected(_image), DrawnVertices(system.RebuildDrawList(), _image));
    }

    [Fact]
    public void A_graphic_off_the_picture_comes_back_when_the_screen_grows_to_show_it()
    {
        var system = UiSystem.Current!;
        var corner = _ui.Add<Image>("corner", new Vector2(50f, 50f));
        corner.RectTransform.AnchorMin = corner.RectTransform.AnchorMax = Vector2.Zero;
        // The image spans x 1175 to 1225, past the 1080 wide screen but inside the 1400 wide one
        // set below.
        corner.RectTransform.AnchoredPosition = new Vector2(1200f, 100f);
        Assert.DoesNotContain(corner, system.RebuildDrawList().Graphics);

        // The screen's own resize moves nothing anchored bottom-left, but the picture now reaches it.
        Screen.SetSize(1400, 1920);
        Assert.Contains(corner, system.RebuildDrawList().Graphics);
    }

    [Fact]
    public void Text_that_overflows_its_rectangle_into_a_mask_is_still_drawn()
    {
        var view = _ui.Rect("view", new Vector2(200f, 100f));
        view.SceneObject.AddComponent<RectMask2D>();
        // The mask ends 100 right of the view's centre, and once moved the label's rectangle spans
        // 110 to 150. A visibility check on the rectangle alone would drop it, so the text's real
        // extent has to count.
        var label = _ui.Add<Label>("long", new Vector2(40f, 40f), view);
        label.FontSize = 24f;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.Alignment = TextAnchor.MiddleRight;
        label.Text = "一句很长的话";

        // The rectangle is right of the mask; its text runs left into it.
        label.RectTransform.AnchoredPosition = new Vector2(130f, 0f);

        Assert.Contains(label, UiSystem.Current!.RebuildDrawList().Graphics);
    }

    [Fact]
    public void A_label_rasters_its_glyphs_again_when_the_canvas_scale_changes()
    {
        var system = UiSystem.Current!;
        var before = GlyphUvHeight(system.RebuildDrawList());

        _ui.Canvas.ScaleFactor = 2f;
        var after = GlyphUvHeight(system.RebuildDrawList());

        // Stretching the old glyph would leave its texture coordinates alone and give a ratio near
        // 1. Rastering at twice the scale gives about 2, with room for rounding to whole texels.
        Assert.InRange(after / before, 1.6f, 2.4f);
    }

    [Fact]
    public void Steady_frames_of_a_full_canvas_allocate_nothing()
    {
        for (var i = 0; i < 100; i++)
        {
            var image = _ui.Add<Image>($"tile {i}", new Vector2(40f, 40f));
            // Lays the tiles out ten to a row; the integer division picks the row. Tile 37 is in
            // column 7 of row 3, at (100, -100).
            image.RectTransform.AnchoredPosition = new Vector2((i % 10 * 50f) - 250f, (i / 10 * 50f) - 250f);
            var label = _ui.Add<Label>($"caption {i}", new Vector2(40f, 20f), image.Transform);
            label.FontSize = 16f;
            label.Text = $"{i}号";
        }

        var offscreen = _ui.Add<Image>("offscreen", new Vector2(40f, 40f));
        offscreen.RectTransform.AnchoredPosition = new Vector2(5000f, 0f);
        var system = UiSystem.Current!;
        // The warm-up lets first-time allocations happen before the count starts, and drawn then
        // holds the vertex count of a settled frame.
        _ui.Host.StepFrames(2);
        system.RebuildDrawList();
        var drawn = system.RebuildDrawList().Vertices.Count;

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var vertices = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            system.Refresh();
            vertices += system.RebuildDrawList().Vertices.Count;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        // The same count in all 20 frames shows that nothing was left out to save allocations.
        Assert.Equal(20 * drawn, vertices);
        Assert.DoesNotContain(offscreen, system.GetDrawList().Graphics);
    }

    [Fact]
    public void Typing_a_line_out_allocates_nothing_once_its_glyphs_are_rastered()
    {
        const string line = "日记里写着：四十年前的一个秋夜，雾钟不见了。";
        // All 23 prefixes, from empty to the full 22 characters, are made up front so that cutting
        // strings does not count as allocation.
        string[] typed = [.. Enumerable.Range(0, line.Length + 1).Select(n => line[..n])];
        _label.RectTransform.SizeDelta = new Vector2(600f, 200f);
        var system = UiSystem.Current!;
        // Sized for both passes, so Add never grows the list inside the measured loop.
        var shown = new List<int>(2 * typed.Length);
        for (var pass = 0; pass < 2; pass++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            foreach (var text in typed)
            {
                _label.Text = text;
                system.Refresh();
                shown.Add(DrawnQuads(system.RebuildDrawList(), _label));
            }

            // The first pass rasters the glyphs and may allocate; the second types the same text
            // again and must not.
            if (pass == 1)
            {
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
            }
        }

        // Each character typed adds its glyph (the punctuation included) to the next list.
        Assert.Equal(Enumerable.Range(0, line.Length + 1), shown.Take(line.Length + 1));
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "move":
                _image.RectTransform.AnchoredPosition = new Vector2(30f, 10f);
                break;
            case "resize":
                _image.RectTransform.SizeDelta = new Vector2(60f, 200f);
                break;
            case "parent moves":
                _panel.AnchoredPosition = new Vector2(0f, 40f);
                break;
            case "parent turns":
                _panel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                break;
            case "reparent":
                // Passing false keeps the local placement, so the image jumps to the new parent.
                // It also leaves the panel's group.
                _image.Transform.SetParent(_elsewhere, false);
                break;
            case "recolour":
                _image.Color = new Color(1f, 0f, 0f, 1f);
                break;
            case "button tint":
                _image.TintColor = new Color(0.5f, 0.5f, 0.5f, 1f);
                break;
            case "group alpha":
                _group.Alpha = 0.3f;
                break;
            case "fill amount":
                // Horizontal fill cuts the 120 wide image down to 48.
                _image.FillAmount = 0.4f;
                break;
            case "sprite":
                // The sprite covers half the texture each way, so the texture coordinates change
                // while the rectangle stays put.
                _image.Sprite = new UiSprite("half", "sheet", new Vector2(32f, 32f)) { UvMax = new Vector2(0.5f, 0.5f) };
                break;
            case "sliced resize":
                // At a height of 40 the two 16 unit borders still fit.
                _image.RectTransform.SizeDelta = new Vector2(300f, 40f);
                break;
            case "canvas scale":
                _ui.Canvas.ScaleFactor = 1.5f;
                break;
            case "screen size":
                // The canvas centre moves from (540, 960) to (360, 640) and takes the centred
                // panel with it.
                Screen.SetSize(720, 1280);
                break;
            case "text":
                _label.Text = "你好吗";
                break;
            case "label colour":
                _label.Color = new Color(0.2f, 0.4f, 1f, 0.5f);
                break;
            case "label alignment":
                _label.Alignment = TextAnchor.MiddleRight;
                break;
            case "layout group":
                // No frame is stepped before the next build, so RebuildDrawList has to bring the
                // layout up to date itself.
                var layout = _panel.SceneObject.AddComponent<VerticalLayoutGroup>();
                layout.Padding = new RectOffset(10, 10, 25, 10);
                break;
            default:
                // A name added to Changes without a case fails here by name.
                throw new ArgumentOutOfRangeException(nameof(change), change, "No such change.");
        }
    }

    /// <summary>The graphic's vertices worked out from scratch: its mesh carried to the screen, coloured by its tint and groups.</summary>
    private static UiVertex[] Expected(Graphic graphic)
    {
        // On the overlay canvas, world x and y are screen pixels, so the local-to-world matrix is
        // the whole projection.
        var matrix = graphic.Transform.LocalToWorldMatrix;
        var tint = graphic.TintColor;
        var alpha = CanvasGroup.GetEffectiveAlpha(graphic.Transform);
        return [.. graphic.Mesh.Vertices.Select(v =>
        {
            var world = Vector3.Transform(new Vector3(v.Position, 0f), matrix);
            var c = v.Color;
            // Tint and group alpha are multiplied together first. AssertMatches compares colours
            // exactly, and another grouping could round differently.
            return new UiVertex(new Vector2(world.X, world.Y), v.Uv, new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * (tint.A * alpha)));
        })];
    }

    /// <summary>
    /// A graphic may own several items, so their vertex ranges are joined in list order. One that
    /// was not drawn gives an empty array.
    /// </summary>
    private static UiVertex[] DrawnVertices(UiDrawList list, Graphic graphic) =>
        [.. list.Items.Where(i => i.Graphic == graphic).SelectMany(i => Enumerable.Range(i.FirstVertex, i.VertexCount).Select(v => list.Vertices[v]))];

    /// <summary>
    /// A plain loop instead of LINQ, because it runs inside the measured part of the typing test
    /// and must not allocate. Each glyph is a quad of four vertices.
    /// </summary>
    private static int DrawnQuads(UiDrawList list, Graphic graphic)
    {
        var vertices = 0;
        for (var i = 0; i < list.Items.Count; i++)
        {
            vertices += list.Items[i].Graphic == graphic ? list.Items[i].VertexCount : 0;
        }

        return vertices / 4;
    }

    private static void AssertMatches(UiVertex[] expected, UiVertex[] drawn)
    {
        // Lengths are compared first, so a missing vertex shows as a count mismatch and not as an
        // index error.
        Assert.Equal(expected.Length, drawn.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // Positions pass through matrix arithmetic and get a tolerance of three decimals;
            // texture coordinates are carried over unchanged and must be equal.
            Assert.Equal(expected[i].Position.X, drawn[i].Position.X, 3);
            Assert.Equal(expected[i].Position.Y, drawn[i].Position.Y, 3);
            Assert.Equal(expected[i].Uv, drawn[i].Uv);
            Assert.Equal(expected[i].Color, drawn[i].Color);
        }
    }

    private float GlyphUvHeight(UiDrawList list)
    {
        // Measures the label's first glyph, the first four vertices of its first item. First
        // throws if the label was not drawn.
        var item = list.Items.First(i => i.Graphic == _label);
        var quad = Enumerable.Range(item.FirstVertex, 4).Select(v => list.Vertices[v].Uv.Y).ToArray();
        return quad.Max() - quad.Min();
    }
}
