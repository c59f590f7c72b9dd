/*
 * Checks collectibles from state to screen: the state bits in CollectionInfo, the info panel, the
 * level's list of cells and the points in the level scene. Most tests enter a level through
 * EnterBellTower, change a collectible's state and then open the panel. Panel methods are
 * asynchronous, so they are started with OnLoop and finish only while the test steps the world.
 * Expected texts and picture names come from the shipped data that SelectionWorld loads.
 */
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tests.Net;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Level;
using Tessamoor.Game.Selection;

namespace Tessamoor.Game.Tests.Selection;

public sealed class CollectionTests : IDisposable
{
    private const string PanelKey = "Assets/Prefab/Collections/CollectionInfoPanel.template.json";
    private const string ListKey = "Assets/Prefab/Collections/LevelCollectionList.template.json";

    private readonly SelectionWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static CollectionInfo Info(string id) => CollectionInfoManager.GetCollection(id)!;

    /// <summary>The bell tower (three collectibles) entered, with its collection list and panel placed.</summary>
    private (CollectionInfoPanelScript Panel, LevelCollectionListUIScript List) EnterBellTower(params LevelInfo[] extra)
    {
        // StartLevels makes the first level the tutorial, so lv01 goes first and the bell tower,
        // lv02, stays at index 1 whatever extra levels follow.
        var levels = new[] { _world.ShippedLevel("lv01"), _world.ShippedLevel("lv02") }.Concat(extra).ToArray();
        _world.StartLevels(levels);
        levels[1].Unlock();
        LevelManager.EnterLevel(levels[1]);
        Assert.Same(levels[1], LevelManager.CurrentLevel);
        var list = _world.Place<LevelCollectionListUIScript>(ListKey);
        var panel = _world.Place<CollectionInfoPanelScript>(PanelKey);
        return (panel, list);
    }

    private void Open(CollectionInfoPanelScript panel, CollectionInfo info)
    {
        // A collected item's icon loads off the loop and must be in before the panel shows it. An
        // uncollected one shows the unknown picture, so there is nothing to wait for.
        _world.Loop.StepUntil(() => !info.Collected || info.Icon.LoadProgress >= 1f, "the icon");
        // Started under the loop's synchronization context, so the awaits inside resume as the
        // world steps, not on another thread.
        var opening = _world.OnLoop(() => panel.ShowCollectionInfo(info, LevelCollectionListUIScript.Instance?.GetCollectionCellImage(info)));
        _world.Seconds(1);
        // A task still running after the second fails here too, and a faulted one puts its
        // exception into the message.
        Assert.True(opening.IsCompletedSuccessfully, opening.Exception?.ToString());
    }

    private static SceneObject Mask(CollectionInfoPanelScript panel) => panel.unknownDescMask!;

    [Fact]
    public void A_fresh_collectible_shows_the_unknown_icon_and_title_and_a_masked_location_tip()
    {
        var (panel, list) = EnterBellTower();
        var vane = Info("C00021");
        // State is a set of bits, and 0 means not collected, with neither description nor tip
        // unlocked.
        Assert.Equal(0, vane.State.Value);
        Assert.False(vane.Collected || vane.DescriptionUnlocked || vane.TipUnlocked);

        Open(panel, vane);

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("Assets/UI/collection-unknown.svg", panel.iconImage!.Sprite!.Name);
        Assert.Equal("未发现的收藏品", panel.titleText!.Text);
        Assert.Equal("抬头看看钟楼的最高处。", panel.descText!.Text);
        // The tip is already in the text element but fully transparent, so the test checks the
        // alpha as well as the mask.
        Assert.Equal(0f, panel.descText.Color.A);
        Assert.True(Mask(panel).ActiveSelf);
        Assert.Equal("点击获取线索", panel.unknownDescText!.Text);
        Assert.Equal(0.75f, panel.bg!.Color.A, 3);

        var cell = list.Cells[0];
        Assert.Equal("C00021", cell.SceneObject.Name);
        Assert.True(cell.cellInfo.QuestionMark!.ActiveSelf);
        Assert.False(cell.cellInfo.iconImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tip_unlocked_before_collecting_stays_and_the_found_collectible_masks_its_description()
    {
        var (panel, _) = EnterBellTower();
        var vane = Info("C00021");
        Open(panel, vane);

        vane.UnlockTip();
        var lifting = _world.OnLoop(panel.ShowCollectionDesc);
        // Half a second of frames has to be enough for the mask to lift; the task is checked right
        // after.
        _world.Seconds(0.5);

        Assert.True(lifting.IsCompletedSuccessfully);
        Assert.Equal(CollectionInfo.TIP_UNLOCK_MASK, vane.State.Value);
        Assert.False(Mask(panel).ActiveSelf);
        Assert.Equal(Color.White, panel.descText!.Color);
        // The mask is switched off, yet its alpha is back at 1. Left faded out, it would be
        // invisible when shown again for the description.
        Assert.Equal(1f, Mask(panel).GetComponent<CanvasGroup>()!.Alpha);

        vane.Collect();
        Open(panel, vane);

        // Collecting adds its bit and keeps the tip's, so the order in which the two happen does
        // not matter.
        Assert.Equal(CollectionInfo.TIP_UNLOCK_MASK | CollectionInfo.COLLECTED_MASK, vane.State.Value);
        Assert.Equal("黄铜风向鸡", panel.titleText!.Text);
        Assert.Equal("Assets/Prefab/Level/lv02/icons/col-vane.svg", panel.iconImage!.Sprite!.Name);
        // The same mask returns with another prompt: an unlocked tip does not unlock the
        // description that replaces it.
        Assert.True(Mask(panel).ActiveSelf);
        Assert.Equal("点击解锁描述", panel.unknownDescText!.Text);
        Assert.Equal(0f, panel.descText.Color.A);
    }

    [Fact]
    public void Collecting_then_unlocking_the_description_saves_3_and_reports_each_once()
    {
        EnterBellTower();
        var seal = Info("C00023");
        var changes = 0;
        // Subscribing delivers the current state at once, so the expected 3 changes are that one,
        // the first Collect and the first UnlockDescription. The repeated calls add none.
        using var watching = seal.OnStateChange.Subscribe(_ => changes++);

        seal.Collect();
        seal.Collect();
        seal.UnlockDescription();
        seal.UnlockDescription();
        _world.Step();

        // The collected and description bits together make 3; the tip's bit is a separate one and
        // stays clear.
        Assert.Equal(3, seal.State.Value);
        Assert.True(seal.Collected && seal.DescriptionUnlocked && !seal.TipUnlocked);
        // Entering the level may send events too. Those without a collection parameter are left
        // out, so only the reports about this collectible are compared.
        Assert.Equal([("KVRM_Act_LevelCollection", "C00023"), ("KVRM_Reward_Collection", "C00023")], _world.Events.Where(e => e.Collection is not null));
        Assert.Equal(3, changes);
        // The state is saved under the collectible's own id. The default of -1 is no valid state,
        // so a missing entry could not pass.
        Assert.Equal(3, Game.Save.SaveHandler.GetSystemData("C00023", -1));
    }

    [Fact]
    public void The_switch_buttons_wrap_round_the_levels_collectibles_both_ways()
    {
        var (panel, _) = EnterBellTower();
        Open(panel, Info("C00021"));
        var back = panel.switchButtons[0];
        var on = panel.switchButtons[1];

        // Going back from the first of three must land on the last, index 2, and the dots must
        // follow.
        _world.Tap(back);
        Assert.Equal("C00023", panel.currentCollection!.ID);
        Assert.Equal(Color.White, panel.dots[2].Color);
        Assert.Equal(panel.dotInactiveColor, panel.dots[0].Color);

        _world.Tap(on);
        Assert.Equal("C00021", panel.currentCollection!.ID);
        _world.Tap(on);
        Assert.Equal("C00022", panel.currentCollection!.ID);
        // The current dot has full scale and the others 0.9.
        Assert.Equal(1f, panel.dots[1].Transform.LocalScale.X, 3);
        Assert.Equal(0.9f, panel.dots[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Collecting_flies_the_icon_into_the_panel_and_closing_flies_it_to_its_cell_which_then_shows_it()
    {
        var (panel, list) = EnterBellTower();
        var vane = Info("C00021");
        vane.Collect();
        // The icon's resting place, taken before the flight moves it; the flight starts at (100,
        // 100) and must end exactly here.
        var start = panel.iconImage!.Transform.Position;

        var getting = _world.OnLoop(() => panel.ShowCollectionGetAnim(vane, new System.Numerics.Vector3(100, 100, 0)));
        _world.Step();
        // After one frame the flight is under way: the switch buttons are hidden and the panel's
        // root is still transparent. It has faded in by the time the task ends.
        Assert.False(panel.switchRoot!.ActiveSelf);
        Assert.Equal(0f, panel.rootCG!.Alpha);
        _world.Seconds(0.7);
        Assert.True(getting.IsCompletedSuccessfully);
        Assert.Equal(start, panel.iconImage.Transform.Position);
        Assert.Equal(1f, panel.rootCG.Alpha);

        var target = list.GetCollectionCellImage(vane)!;
        var closing = _world.OnLoop(() => panel.ShowCollectionGetCloseAnim(target));
        _world.Seconds(0.6);
        Assert.True(closing.IsCompletedSuccessfully);
        Assert.False(panel.SceneObject.ActiveSelf);
        // The icon is left where it landed, over the cell, and not moved back to its resting
        // place.
        Assert.Equal(target.Position, panel.iconImage.Transform.Position);

        // The closing flight gets only a target transform and knows no collectible, so this
        // separate call turns the cell from question mark to icon.
        list.ShowCollectionImage(vane);
        Assert.True(target.SceneObject.ActiveSelf);
        Assert.False(list.Cells[0].cellInfo.QuestionMark!.ActiveSelf);
        Assert.Equal("Assets/Prefab/Level/lv02/icons/col-vane.svg", ((Image)target.SceneObject.GetComponent<Image>()!).Sprite!.Name);
    }

    [Fact]
    public void A_collection_point_found_in_an_earlier_play_is_not_shown_when_the_level_is_entered_again()
    {
        EnterBellTower();
        // Collected before the scene exists, so the point must find this out from the saved state
        // when it starts.
        Info("C00021").Collect();

        var scene = EngineObject.Instantiate(_world.Load<SceneObject>("Assets/Prefab/Level/lv02/Main.template.json"));
        _world.Step();
        // Inactive objects must be included, or the hidden point would be missing from the
        // dictionary and the lookup below would throw.
        var points = scene.GetComponentsInChildren<LevelCollectionPoint>(includeInactive: true).ToDictionary(p => p.SceneObject.Name);

        Assert.False(points["col-vane"].SceneObject.ActiveSelf);
        Assert.True(points["col-bunting"].SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_collectible_id_leaves_its_list_cell_hidden_and_the_others_work()
    {
        // One known id and one without any data, in a level that borrows the bell tower's title
        // and thumbnail.
        var odd = SelectionWorld.MadeLevel("lv99", "lv02", "C00022", "C99999");
        _world.StartLevels(_world.ShippedLevel("lv01"), odd);
        odd.Unlock();
        LevelManager.EnterLevel(odd);
        var list = _world.Place<LevelCollectionListUIScript>(ListKey);

        Assert.Equal(2, list.Cells.Count);
        Assert.Same(Info("C00022"), list.Cells[0].Collection);
        Assert.True(list.Cells[0].SceneObject.ActiveSelf);
        // The unknown id still takes up a cell, so cell indexes keep matching the level's id list;
        // the cell is empty and switched off.
        Assert.Null(list.Cells[1].Collection);
        Assert.False(list.Cells[1].SceneObject.ActiveSelf);
        Assert.Null(CollectionInfoManager.GetCollection("C99999"));
    }
}
