/*
 * Checks a group of static helpers for identifiers, text paging, destroyed objects, off-screen
 * moves, bounds and scroll positions. The tests build the objects they need, with UiWorld
 * supplying the rectangles and the clock. The off-screen tests first create MainCamera, whose view
 * size gives the distances in ScreenOffset. The scroll tests share ScrollView, which hides 800 of
 * the content's 1200 units.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.UI;

public sealed class MyHelperTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Identifier_strings_are_short_base_64_without_equals_or_plus_and_never_repeat()
    {
        var ids = Enumerable.Range(0, 3000).Select(_ => MyHelper.CreateGUIDString()).ToList();

        Assert.All(ids, id =>
        {
            Assert.InRange(id.Length, 16, 22);
            Assert.DoesNotContain('=', id);
            Assert.DoesNotContain('+', id);
            Assert.All(id, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c == '/', $"unexpected {c}"));
        });
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        // The 16 bytes of a GUID make 22 base64 characters once the two padding signs are gone, so
        // a shorter string means that plus signs were dropped as well. Among 3000 strings, some
        // that held a plus are practically certain.
        Assert.Contains(ids, id => id.Length < 22);
    }

    /// <summary>
    /// The label shows 10 characters, yet a full page takes 11, so 23 characters give 11 + 11 + 1.
    /// Text of exactly 10 fits on one page, and empty text gives no pages at all.
    /// </summary>
    public static TheoryData<string, int[]> PagingCases => new()
    {
        { string.Empty, [] },
        { "一二三四五", [5] },
        { new string('字', 10), [10] },
        { new string('字', 23), [11, 11, 1] },
    };

    // The label holds two lines of five wide characters.
    [Theory]
    [MemberData(nameof(PagingCases))]
    public void Text_is_cut_into_pages_of_one_more_character_than_the_label_shows(string origin, int[] pageLengths)
    {
        var label = _ui.Rect("Text", new Vector2(100f, 40f)).SceneObject.AddComponent<Label>();
        label.Layouter = new FixedAdvanceLayouter();
        label.FontSize = 20f;

        var pages = MyHelper.CutText(label, origin);

        Assert.Equal(pageLengths, pages.Select(p => p.Length));
        // Joining the pages must give back the input, so no character is lost or repeated at a
        // page break.
        Assert.Equal(origin, string.Concat(pages));
    }

    [Fact]
    public void Null_and_destroyed_engine_objects_count_as_gone_other_values_do_not()
    {
        var live = new SceneObject("live");
        var gone = new SceneObject("gone");
        var component = gone.AddComponent<SpriteRenderer>();
        // Immediate destruction makes the object and its component count as gone in the same
        // frame, so no step is needed before the checks.
        EngineObject.DestroyImmediate(gone);

        Assert.True(MyHelper.IsNullOrDestroyed(null));
        Assert.True(MyHelper.IsNullOrDestroyed(gone));
        Assert.True(MyHelper.IsNullOrDestroyed(component));
        Assert.False(MyHelper.IsNullOrDestroyed(live));
        Assert.False(MyHelper.IsNullOrDestroyed(live.Transform));
        Assert.False(MyHelper.IsNullOrDestroyed("text"));
    }

    private static Camera MainCamera()
    {
        // Ten world units high on a 1080 x 1920 screen: 5.625 wide.
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        // The orthographic size is half the view height: 5 x 2 = 10 units high, and 10 x 1080 /
        // 1920 = 5.625 wide.
        camera.OrthographicSize = 5f;
        camera.IsMainCamera = true;
        return camera;
    }

    /// <summary>
    /// An undefined direction gives no offset. That is what SetOutOfScene is expected to do with
    /// one, whereas MoveOutOfScene throws.
    /// </summary>
    private static Vector3 ScreenOffset(MyHelper.Direction dir) => dir switch
    {
        MyHelper.Direction.Up => new Vector3(0f, 10f, 0f),
        MyHelper.Direction.Down => new Vector3(0f, -10f, 0f),
        MyHelper.Direction.Left => new Vector3(-5.625f, 0f, 0f),
        MyHelper.Direction.Right => new Vector3(5.625f, 0f, 0f),
        _ => Vector3.Zero,
    };

    [Theory]
    [InlineData(MyHelper.Direction.Up)]
    [InlineData(MyHelper.Direction.Down)]
    [InlineData(MyHelper.Direction.Left)]
    [InlineData(MyHelper.Direction.Right)]
    [InlineData((MyHelper.Direction)7)]
    public void Setting_out_of_the_scene_moves_one_screen_at_once(MyHelper.Direction dir)
    {
        var offset = ScreenOffset(dir);
        MainCamera();
        var start = new Vector3(1f, 2f, 3f);
        var target = new SceneObject("Target");
        target.Transform.Position = start;

        MyHelper.SetOutOfScene(target.Transform, dir);

        AssertNear(start + offset, target.Transform.Position);
    }

    [Theory]
    [InlineData(MyHelper.Direction.Up, false)]
    [InlineData(MyHelper.Direction.Left, false)]
    [InlineData(MyHelper.Direction.Down, true)]
    [InlineData(MyHelper.Direction.Right, true)]
    public void Moving_out_of_the_scene_tweens_one_screen_away_or_with_set_from_back_into_view(MyHelper.Direction dir, bool setFrom)
    {
        MainCamera();
        var start = new Vector3(1f, 2f, 0f);
        var target = new SceneObject("Target");
        target.Transform.Position = start;
        var away = start + ScreenOffset(dir);

        var tween = MyHelper.MoveOutOfScene(target.Transform, dir, 0.5f, Ease.Linear, setFrom);
        // With setFrom the target jumps to the far position at once and travels back to where it
        // was. Without it, the target sets off from its present place.
        AssertNear(setFrom ? away : start, target.Transform.Position);
        _ui.StepToTime(_ui.Time + 0.25);
        // A linear tween has the same midpoint in both directions. For Up, start (1, 2, 0) and
        // away (1, 12, 0) meet at (1, 7, 0).
        AssertNear(Vector3.Lerp(start, away, 0.5f), target.Transform.Position);
        // In total 0.55 s has passed, just over the 0.5 s duration, so the tween must have
        // finished and become inactive.
        _ui.StepToTime(_ui.Time + 0.3);

        AssertNear(setFrom ? start : away, target.Transform.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Moving_in_any_other_direction_is_refused()
    {
        MainCamera();
        var target = new SceneObject("Target");

        // Refusal comes as an exception from the call itself, before any tween is handed back.
        Assert.Throws<ArgumentOutOfRangeException>(() => MyHelper.MoveOutOfScene(target.Transform, (MyHelper.Direction)9, 1f, Ease.Linear, false));
    }

    [Fact]
    public void Bounds_of_a_rectangle_are_taken_in_the_targets_space()
    {
        var source = _ui.Rect("Source", new Vector2(100f, 50f));
        source.AnchoredPosition = new Vector2(200f, 0f);
        source.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var space = new SceneObject("Space");
        space.Transform.Position = new Vector3(540f, 960f, 0f);
        space.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        var bounds = MyHelper.TransformBoundsTo(source, space.Transform);
        var missing = MyHelper.TransformBoundsTo(null, space.Transform);

        // The source's centre lies 200 units right of the space's origin, and the scale of 2
        // halves that to 100.
        AssertNear(new Vector3(100f, 0f, 0f), bounds.Center);
        // Turned by 90 degrees, the 100 x 50 rectangle is 50 wide and 100 high. Its half sizes of
        // 25 and 50 are halved again by the space's scale.
        AssertNear(new Vector3(12.5f, 25f, 0f), bounds.Extents);
        // A null source gives empty bounds at the origin instead of an exception.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), missing);
    }

    /// <summary>
    /// Without a viewport the content hangs directly under the view, which then serves as the
    /// window. Both are 400 x 400, so the hidden height is 1200 - 400 = 800 either way.
    /// </summary>
    private ScrollRect ScrollView(bool withViewport)
    {
        // A 400-unit window over a 1200-unit list pinned to its top, as the level list is built.
        var view = _ui.Rect("View", new Vector2(400f, 400f));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var parent = view;
        if (withViewport)
        {
            parent = _ui.Rect("Viewport", new Vector2(400f, 400f), view);
            scroll.Viewport = parent;
        }

        var content = _ui.Rect("Content", Vector2.Zero, parent);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 1200f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;
        return scroll;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scroll_distance_is_normalized_by_the_hidden_part_of_the_content(bool withViewport)
    {
        var scroll = ScrollView(withViewport);

        // Axis 1 is vertical: 200 / 800 = 0.25. An axis of 3 is outside the vector's components
        // and must fail with the exact message below.
        Assert.Equal(0.25f, MyHelper.NormalizeScrollDistance(scroll, 1, 200f), 4);
        var error = Assert.Throws<IndexOutOfRangeException>(() => MyHelper.NormalizeScrollDistance(scroll, 3, 200f));
        Assert.Equal("Invalid Vector3 index!", error.Message);
    }

    [Theory]
    [InlineData(600f, 0.5f)]
    [InlineData(900f, 0.125f)]
    [InlineData(100f, 1f)]
    [InlineData(1150f, 0f)]
    public void The_normalized_position_of_an_item_centres_it_in_the_window_within_the_ends(float itemDownFromTop, float expected)
    {
        // The expected value is 1 - (d - 200) / 800 for an item d units below the top, where 200
        // is half the window. So 900 gives 0.125, while 100 gives 1.125 and 1150 gives -0.1875,
        // which are held to 1 and 0.
        var scroll = ScrollView(withViewport: true);
        var item = _ui.Rect("Item", new Vector2(100f, 100f), scroll.Content);
        item.AnchorMin = new Vector2(0.5f, 1f);
        item.AnchorMax = new Vector2(0.5f, 1f);
        item.AnchoredPosition = new Vector2(0f, -itemDownFromTop);
        // Starting from an arbitrary scroll position shows that the result doesn't depend on where
        // the list stands now.
        scroll.VerticalNormalizedPosition = 0.7f;

        var position = MyHelper.GetNormalizedPosition(scroll, item, Axis.Vertical);

        Assert.Equal(expected, position, 3);
        // Items near the ends can't be brought to the middle, so only the values strictly between
        // 0 and 1 are applied and compared with the window's centre.
        if (expected is > 0f and < 1f)
        {
            scroll.VerticalNormalizedPosition = position;
            Assert.Equal(scroll.Viewport!.WorldRect.Center.Y, item.WorldRect.Center.Y, 2);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
