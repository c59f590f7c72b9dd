/*
 * Tests the level selection screen: what a cell shows for a locked, unplayed or completed level,
 * what a tap on it does, where the list scrolls, and how collectibles appear. A test first starts
 * the level manager over made-up levels through SelectionWorld, then places the shipped screen and
 * finds cells by level id. The level manager, the stats and the collectibles are reached through
 * static members, so a tap's effect is read from there and from the LevelInfo objects the test
 * holds.
 */
using Tessamoor.Game.Mls;
using Tessamoor.Engine.Tests.Net;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Level;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Selection;

public sealed class LevelSelectionTests : IDisposable
{
    private const string Screen = "Assets/Prefab/LevelSelection/LevelSelectionRoot.template.json";

    private readonly SelectionWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Places a new screen on every call. Tests call it again after changing a level, to check
    /// cells built from the new state. The 0.2 s let the screen settle before it is read or tapped.
    /// </summary>
    private LevelSelectionRootScript Open()
    {
        var screen = _world.Place<LevelSelectionRootScript>(Screen);
        _world.Seconds(0.2);
        return screen;
    }

    /// <summary>
    /// Cells without a level are passed over; Single throws if the id is missing or shown twice.
    /// </summary>
    private static LevelSelectionRootScript.CellScript Cell(LevelSelectionRootScript screen, string id) =>
        screen.Cells.Single(c => c.Level?.ID == id);

    /// <summary>Seven levels: the seventh titled like the shipped third ("芦苇渡口").</summary>
    private LevelInfo[] SevenLevels()
    {
        // The ids run from lv01 to lv07. Only the seventh borrows lv03's title, so "LV.07" beside
        // that title shows that the number does not come from the title's source.
        var levels = Enumerable.Range(1, 7).Select(i => SelectionWorld.MadeLevel($"lv{i:00}", i == 7 ? "lv03" : "lv01", "C00017")).ToArray();
        // Starting the manager makes the first level the tutorial level; lv01 is open without an
        // Unlock call, while the others need one.
        _world.StartLevels(levels);
        return levels;
    }

    [Fact]
    public void The_seventh_level_is_titled_LV_07_with_its_title_when_unlocked_and_with_the_locked_title_when_not()
    {
        var levels = SevenLevels();
        var locked = Cell(Open(), "lv07");
        Assert.Equal("LV.07 尚未解锁", locked.info.titleText!.Text);
        Assert.True(locked.info.lockMark!.ActiveSelf);
        Assert.Equal(locked.info.lockedThumbColor, locked.info.thumbImage!.Color);

        levels[6].Unlock();
        var unlocked = Cell(Open(), "lv07");
        Assert.Equal("LV.07 芦苇渡口", unlocked.info.titleText!.Text);
        Assert.False(unlocked.info.lockMark!.ActiveSelf);
        Assert.Equal(Engine.Color.White, unlocked.info.thumbImage!.Color);
        Assert.Equal("LV.01 外婆的小屋", Cell(Open(), "lv01").info.titleText!.Text);
    }

    [Fact]
    public void An_unplayed_level_shows_the_stamina_cost_until_it_is_entered_from_its_cell()
    {
        var levels = SevenLevels();
        var screen = Open();
        var first = Cell(screen, "lv01");
        // The cost mark needs a level that is open and not yet played: lv01 has it, the locked
        // lv02 does not.
        Assert.True(first.info.staminaCostMark!.ActiveSelf);
        Assert.False(Cell(screen, "lv02").info.staminaCostMark!.ActiveSelf);
        // Read just before the tap, so the test checks the difference of one and does not depend
        // on the starting amount.
        var stamina = StatsManager.GetIntStatsCount(StatsType.Stamina);

        _world.Tap(first.info.thumbImage!);

        Assert.True(levels[0].Played);
        Assert.Equal(stamina - 1, StatsManager.GetIntStatsCount(StatsType.Stamina));
        // Once played, the level no longer advertises a cost, which a freshly opened screen must
        // reflect.
        Assert.False(Cell(Open(), "lv01").info.staminaCostMark!.ActiveSelf);
    }

    [Fact]
    public void A_completed_level_shows_the_complete_mark_and_no_lock()
    {
        var levels = SevenLevels();
        levels[1].Unlock();
        // Taken through the same states as in play: unlocked, played, then completed. Being played
        // is what removes the cost mark.
        levels[1].MarkAsPlayed();
        levels[1].Complete();

        var screen = Open();
        var done = Cell(screen, "lv02");
        Assert.True(done.info.completeMark!.ActiveSelf);
        Assert.False(done.info.lockMark!.ActiveSelf);
        Assert.False(done.info.staminaCostMark!.ActiveSelf);
        Assert.False(Cell(screen, "lv01").info.completeMark!.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_locked_cell_neither_enters_nor_charges()
    {
        var levels = SevenLevels();
        var screen = Open();
        var stamina = StatsManager.GetIntStatsCount(StatsType.Stamina);

        _world.Tap(Cell(screen, "lv03").info.thumbImage!);

        Assert.False(levels[2].Played);
        Assert.NotSame(levels[2], LevelManager.CurrentLevel);
        // The last entered level was already lv01 from the start, so the refused tap must leave it
        // there.
        Assert.Equal("lv01", LevelManager.LastEnterLevel);
        Assert.Equal(stamina, StatsManager.GetIntStatsCount(StatsType.Stamina));
    }

    [Fact]
    public void The_list_scrolls_down_to_the_level_entered_last_once_the_thumbnails_are_in()
    {
        // Twelve levels make the list longer than the view. Thumbnails cycle through the four
        // shipped ones: level 5 gives (4 % 4) + 1 = 1, hence lv01.
        var levels = Enumerable.Range(1, 12).Select(i => SelectionWorld.MadeLevel($"lv{i:00}", $"lv0{((i - 1) % 4) + 1}")).ToArray();
        _world.StartLevels(levels);
        // lv11 is unlocked before it is entered, so that it becomes the level the screen has to
        // focus.
        levels[10].Unlock();
        LevelManager.EnterLevel(levels[10]);
        Assert.Equal("lv11", LevelManager.LastEnterLevel);

        // Placed directly and not through Open, whose extra 0.2 s could let the scroll begin
        // before the top position is checked.
        var screen = _world.Place<LevelSelectionRootScript>(Screen);
        var list = screen.scrollRect!;
        // A normalized position of 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
        Assert.Same(Cell(screen, "lv11").Transform, screen.FocusCell);

        // Pictures load off the loop; the scroll starts once they are all in.
        _world.Loop.StepUntil(() => screen.Cells.All(c => c.info.thumbImage!.Sprite is not null), "the thumbnails");
        _world.Seconds(2);

        // The eleventh of twelve cells lies near the bottom, so the position must fall well below
        // 1; the next check asks that the whole cell fits in the view's height.
        Assert.True(list.VerticalNormalizedPosition < 0.3f, $"the list stayed at {list.VerticalNormalizedPosition}");
        var view = list.RectTransform.WorldRect;
        var focus = screen.FocusCell!.WorldRect;
        Assert.True(focus.Y >= view.Y && focus.YMax <= view.YMax, $"the cell {focus} is not inside the view {view}");
        Assert.All(screen.Cells, c => Assert.NotNull(c.info.thumbImage!.Sprite));
    }

    [Fact]
    public void Found_collectibles_show_their_icons_and_unknown_or_missing_ones_keep_the_slot_picture()
    {
        // Three cases in slot order: C00021 is collected, C99999 is not a known collectible, and
        // C00023 is known but not collected.
        _world.StartLevels(SelectionWorld.MadeLevel("lv01", "lv02", "C00021", "C99999", "C00023"));
        CollectionInfoManager.GetCollection("C00021")!.Collect();
        // The lookup may give null for the unknown id, hence the conditional call.
        CollectionInfoManager.GetCollection("C99999")?.Collect();

        var cell = Cell(Open(), "lv01");
        var slots = cell.info.collectionImages;
        Assert.Equal("Assets/Prefab/Level/lv02/icons/col-vane.svg", slots[0].Sprite!.Name);
        // The template's slot picture, as authored in the screen's template.
        Assert.Equal("Assets/UI/collection-unknown.svg", slots[1].Sprite!.Name);
        Assert.Equal("Assets/UI/collection-unknown.svg", slots[2].Sprite!.Name);
    }

    [Fact]
    public void A_card_shows_one_slot_per_collectible_and_a_tap_on_a_slot_opens_that_collectibles_info_not_the_level()
    {
        var level = SelectionWorld.MadeLevel("lv01", "lv02", "C00021");
        _world.StartLevels(level);
        var cell = Cell(Open(), "lv01");

        // Placed after the screen, as the scene's order puts it: in front of the list.
        var panel = _world.Place<CollectionInfoPanelScript>("Assets/Prefab/Collections/CollectionInfoPanel.template.json");
        var slots = cell.info.collectionImages;
        // The template has three slots; with one collectible the other two are switched off.
        Assert.True(slots[0].SceneObject.ActiveInHierarchy);
        Assert.False(slots[1].SceneObject.ActiveInHierarchy);
        Assert.False(slots[2].SceneObject.ActiveInHierarchy);
        var stamina = StatsManager.GetIntStatsCount(StatsType.Stamina);

        // The slot lies on the level's card, so the tap must be handled by the slot and not reach
        // the card, which would enter the level and charge stamina.
        _world.Tap(slots[0]);
        _world.Seconds(1);

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.True(panel.Browsing);
        Assert.Same(CollectionInfoManager.GetCollection("C00021"), panel.currentCollection);
        // C00021 has not been collected here, so the panel shows the hint about unlocking it in
        // the level. The expected text is looked up by id, so rewording it does not break the
        // test.
        Assert.Equal(new MLSID(CollectionInfoPanelScript.UnlockInLevelMls).ToLocalizeString(), panel.unknownDescText!.Text);
        Assert.False(level.Played);
        Assert.Equal(stamina, StatsManager.GetIntStatsCount(StatsType.Stamina));

        _world.Tap(panel.closeButton!);
        // Closing gets a second to play out before the panel is expected to be inactive and out of
        // browsing mode.
        _world.Seconds(1);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(panel.Browsing);
    }
}
