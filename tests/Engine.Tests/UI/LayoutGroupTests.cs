/*
 * Checks where layout groups place their children and how large a ContentSizeFitter makes the
 * container. Each test builds a container with a group, adds children with known preferred or own
 * sizes, triggers a layout and reads the places back through UiScene.PlaceInParent as left, top,
 * width and height, with top growing downwards. LayoutRebuilder.ForceRebuildLayoutImmediate gives
 * results at once; one test also changes children afterwards and lets a host step pick the changes
 * up. Expected numbers follow from padding, spacing and child sizes.
 */
using System.Numerics;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Padding leaves 270 by 340 of the 300 by 410 container. The children need 50 + 60 + 70 and
    /// two gaps of 5, 190 in all, so 150 is spare. Middle alignment puts half above the first
    /// child, 30 + 75 = 105, and lower alignment all of it, 180. Expanding heights gives each child
    /// a third: 100, 110 and 120.
    /// </summary>
    public static TheoryData<TextAnchor, bool, float[]> VerticalCases => new()
    {
        // alignment, expand heights -> per child: left, top, width, height
        { TextAnchor.UpperLeft, false, [10, 30, 100, 50, 10, 85, 100, 60, 10, 150, 100, 70] },
        { TextAnchor.MiddleCenter, false, [95, 105, 100, 50, 95, 160, 100, 60, 95, 225, 100, 70] },
        { TextAnchor.LowerRight, false, [180, 180, 100, 50, 180, 235, 100, 60, 180, 300, 100, 70] },
        { TextAnchor.UpperLeft, true, [10, 30, 100, 100, 10, 135, 100, 110, 10, 250, 100, 120] },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void A_vertical_group_stacks_active_children_with_padding_and_spacing(TextAnchor alignment, bool expandHeight, float[] expected)
    {
        var container = _ui.Rect("list", new Vector2(300f, 410f));
        var group = container.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the first child's place at left 10 and top 30
        // shows.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5f;
        group.ChildAlignment = alignment;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = expandHeight;
        var a = _ui.Item("a", container, 100f, 50f);
        var hidden = _ui.Item("hidden", container, 100f, 500f);
        // If the hidden child were counted, it would add 500 plus a gap of 5 to the preferred
        // height.
        hidden.SceneObject.SetActive(false);
        var b = _ui.Item("b", container, 100f, 60f);
        var c = _ui.Item("c", container, 100f, 70f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(container);

        var places = new[] { a, b, c }.SelectMany(r =>
        {
            var (left, top, width, height) = UiScene.PlaceInParent(r);
            return new[] { left, top, width, height };
        });
        Assert.Equal(expected, places);
        // Children and gaps take 190 and vertical padding 70. The width is the widest child, 100,
        // plus 30. Neither depends on alignment or expansion, so they hold for each case.
        Assert.Equal(260f, group.PreferredHeight);
        Assert.Equal(130f, group.PreferredWidth);
    }

    [Fact]
    public void A_horizontal_group_gives_spare_room_to_flexible_children_and_skips_ignored_ones()
    {
        var row = _ui.Rect("row", new Vector2(400f, 100f));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10f;
        group.ChildForceExpandWidth = false;
        var a = _ui.Item("a", row, 50f, 20f);
        var b = _ui.Item("b", row, 80f, 20f);
        var floating = _ui.Item("floating", row, 500f, 20f);
        floating.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        floating.AnchoredPosition = new Vector2(3f, 4f);
        var stretchy = _ui.Item("stretchy", row, 20f, 20f);
        stretchy.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        Assert.Equal((0f, 0f, 50f, 100f), UiScene.PlaceInParent(a));
        Assert.Equal((60f, 0f, 80f, 100f), UiScene.PlaceInParent(b));
        // The three children and two gaps need 170 of 400. The 230 left go to the only flexible
        // child, 20 + 230 = 250, which starts after 50 + 10 + 80 + 10. Heights are 100 because
        // only width expansion was switched off.
        Assert.Equal((150f, 0f, 250f, 100f), UiScene.PlaceInParent(stretchy));
        Assert.Equal(new Vector2(3f, 4f), floating.AnchoredPosition);
        // An ignored child keeps its own position and size; its preferred width of 500 neither
        // moves the others nor takes their room.
        Assert.Equal(new Vector2(10f, 10f), floating.SizeDelta);
    }

    [Fact]
    public void A_group_that_does_not_control_sizes_only_moves_its_children()
    {
        var row = _ui.Rect("row", new Vector2(400f, 100f));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        var a = _ui.Rect("a", new Vector2(30f, 40f), row);
        var b = _ui.Rect("b", new Vector2(60f, 20f), row);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // Each child is centred vertically by its own height, (100 - 40) / 2 = 30 and (100 - 20) /
        // 2 = 40, and the second starts where the first ends.
        Assert.Equal((0f, 30f, 30f, 40f), UiScene.PlaceInParent(a));
        Assert.Equal((30f, 40f, 60f, 20f), UiScene.PlaceInParent(b));
    }

    /// <summary>
    /// Columns start at 5, 115 and 225 and rows at 5 and 60, which is padding plus a cell and a gap
    /// each time. Five children leave one of the six cells empty. Filling by columns puts child 3
    /// in the second column's second row, (115, 60), and child 4 at the top of the third.
    /// </summary>
    public static TheoryData<GridLayoutGroup.Corner, GridLayoutGroup.StartAxisKind, float[]> GridCases => new()
    {
        // corner, start axis -> left and top of children 0, 1, 3 and 4
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.StartAxisKind.Horizontal, [5, 5, 115, 5, 5, 60, 115, 60] },
        { GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.StartAxisKind.Horizontal, [225, 5, 115, 5, 225, 60, 115, 60] },
        { GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.StartAxisKind.Horizontal, [5, 60, 115, 60, 5, 5, 115, 5] },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.StartAxisKind.Vertical, [5, 5, 5, 60, 115, 60, 225, 5] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_with_a_fixed_column_count_fills_cells_from_its_start_corner(GridLayoutGroup.Corner corner, GridLayoutGroup.StartAxisKind axis, float[] expected)
    {
        var grid = _ui.Rect("grid", new Vector2(350f, 300f));
        var group = grid.SceneObject.AddComponent<GridLayoutGroup>();
        group.Padding = new RectOffset(5, 0, 5, 0);
        group.CellSize = new Vector2(100f, 50f);
        group.Spacing = new Vector2(10f, 5f);
        group.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        group.ConstraintCount = 3;
        group.StartCorner = corner;
        group.StartAxis = axis;
        if (axis == GridLayoutGroup.StartAxisKind.Vertical)
        {
            // Filling columns first needs the row count fixed instead.
            group.Constraint = GridLayoutGroup.ConstraintKind.FixedRowCount;
            group.ConstraintCount = 2;
        }

        // The cells start at 1 by 1, so the size check at the end proves that the group sets their
        // size.
        var cells = Enumerable.Range(0, 5).Select(i => _ui.Rect($"cell{i}", new Vector2(1f, 1f), grid)).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        var places = new[] { 0, 1, 3, 4 }.SelectMany(i =>
        {
            var (left, top, _, _) = UiScene.PlaceInParent(cells[i]);
            return new[] { left, top };
        });
        Assert.Equal(expected, places);
        Assert.All(cells, c => Assert.Equal(new Vector2(100f, 50f), c.Rect.Size));
    }

    [Fact]
    public void A_size_fitter_grows_the_content_to_its_group_and_follows_later_changes_on_the_next_frame()
    {
        var content = _ui.Rect("content", new Vector2(10f, 10f));
        // With the pivot on the top edge, a change of height grows the content downwards.
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(0, 0, 5, 5);
        group.Spacing = 10f;
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = Enumerable.Range(0, 3).Select(i => _ui.Item($"item{i}", content, 120f + i, 40f)).ToList();

        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // The width is the widest item, 122; the height is 3 * 40 + 2 * 10 + 10 = 150.
        Assert.Equal(new Vector2(122f, 150f), content.Rect.Size);

        items.Add(_ui.Item("item3", content, 90f, 40f));
        // No rebuild is requested here: adding the child must mark the layout itself, and the step
        // applies it. The fourth item starts at 5 + 3 * 50 = 155.
        _ui.Host.Step();
        Assert.Equal(200f, content.Rect.Height);
        Assert.Equal((0f, 155f, 90f, 40f), UiScene.PlaceInParent(items[3]));

        items[0].SceneObject.SetActive(false);
        _ui.Host.Step();
        Assert.Equal(150f, content.Rect.Height);
        Assert.Equal((0f, 5f, 121f, 40f), UiScene.PlaceInParent(items[1]));

        items[1].GetComponent<LayoutElement>()!.PreferredHeight = 100f;
        // Item 3 now comes before the other active children and takes the top place. The height is
        // 40 + 100 + 40, two gaps of 10 and padding of 10, 210 in all.
        items[3].SetAsFirstSibling();
        _ui.Host.Step();
        Assert.Equal(210f, content.Rect.Height);
        Assert.Equal((0f, 5f, 90f, 40f), UiScene.PlaceInParent(items[3]));
    }

    [Fact]
    public void A_grid_with_a_size_fitter_is_as_tall_as_its_rows()
    {
        var grid = _ui.Rect("grid", new Vector2(350f, 10f));
        var group = grid.SceneObject.AddComponent<GridLayoutGroup>();
        group.Padding = new RectOffset(0, 0, 5, 0);
        group.CellSize = new Vector2(100f, 50f);
        group.Spacing = new Vector2(10f, 5f);
        grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 7; i++)
        {
            _ui.Rect($"cell{i}", Vector2.One, grid);
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        // Three columns fit 350 units, so seven cells take three rows.
        Assert.Equal(5f + (3 * 55f) - 5f, grid.Rect.Height);
    }
}
