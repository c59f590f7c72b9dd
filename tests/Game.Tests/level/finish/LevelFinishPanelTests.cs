/*
 * Checks the panel shown at the end of a level: its collection percentage and caption, its level
 * number, the small picture of the finished scene and its continue action. The constructor starts
 * a sound run, builds the UI world on that run's host, loads and initialises the text tables, and
 * then places the panel. The tests set the panel's fields or call its methods directly and read
 * the result back from its labels, images and child objects. xUnit builds a new instance of the
 * class per test, so run, world and panel are not carried over.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Tests.Level.UI;
using Tessamoor.Game.Tests.Sound;

namespace Tessamoor.Game.Tests.Level.Finish;

public sealed class LevelFinishPanelTests : IDisposable
{
    private readonly SoundRun _run = new SoundRun().Started();
    private readonly LevelUiWorld _world;
    private readonly LevelFinishPanelScript _panel;

    public LevelFinishPanelTests()
    {
        _world = new LevelUiWorld(_run.Stats.Host);
        var texts = _world.Loader.LoadAssetAsync<Game.Mls.MLSController>("Assets/Mls/MLSController.asset.json");
        // Loading is asynchronous, so frames are stepped until the handle is done; Result is read
        // after that.
        LoopSteps.StepUntil(_world.Host, () => texts.IsDone);
        texts.Result!.Initialize();
        // A null parent makes Place fall back to the canvas.
        _panel = _world.Place<LevelFinishPanelScript>("LevelFinishPanel", parent: null);
    }

    // The world runs on the run's host, which goes with it.
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Builds a level whose first `missing` collectibles are uncollected and registers them all in
    /// the static dictionary, which also holds the entries of earlier calls.
    /// </summary>
    private static LevelInfo LevelWith(int collectibles, int missing)
    {
        // Eight characters of a new GUID keep the ids of one call apart from those of another.
        var prefix = Guid.NewGuid().ToString("N")[..8];
        var ids = Enumerable.Range(1, collectibles).Select(i => $"{prefix}{i:000}").ToArray();
        for (var i = 0; i < ids.Length; i++)
        {
            var info = new CollectionInfo { ID = ids[i] };
            info.Initialize();
            // With 10 collectibles and 3 missing, indexes 0 to 2 stay uncollected and 3 to 9 are
            // collected.
            if (i >= missing)
            {
                info.Collect();
            }

            CollectionInfoManager.collectoinDic[info.ID] = info;
        }

        return new LevelInfo { ID = "test", Collections = ids };
    }

    /// <summary>
    /// The percentage is no ratio: 1 missing of 3 gives 100 - 10 = 90%, not 67%. The caption
    /// changes once nothing is missing.
    /// </summary>
    [Theory]
    [InlineData(10, 3, "收集进度 70%", 0.7f, "继续探索")]
    [InlineData(10, 0, "收集进度 100%", 1f, "重玩本关")]
    [InlineData(3, 1, "收集进度 90%", 0.9f, "继续探索")]
    public void The_collection_display_takes_ten_points_off_per_missing_collectible(int collectibles, int missing, string text, float fill, string caption)
    {
        _panel.level = LevelWith(collectibles, missing);

        // The level is assigned while the panel is still inactive; activating it is the one step
        // between that and the filled display.
        _panel.SceneObject.SetActive(true);

        Assert.Equal(text, _panel.collectionProgressText!.Text);
        Assert.Equal(fill, _panel.progressImage!.FillAmount, 3);
        Assert.Equal(caption, _panel.replayButtonText!.Text);
    }

    [Theory]
    [InlineData(7, "LV.07")]
    [InlineData(12, "LV.12")]
    [InlineData(3, "LV.03")]
    public void The_level_number_has_two_digits_at_least(int index, string shown) =>
        Assert.Equal(shown, LevelFinishPanelScript.LevelIndexText(index));

    [Fact]
    public void The_panel_waits_hidden_for_the_level_to_finish()
    {
        Assert.Same(_panel, LevelFinishPanelScript.Instance);
        Assert.False(_panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_picture_of_the_finished_scene_runs_no_flow_and_shows_stage_two_centred_on_its_end()
    {
        // A minimal level: three sprite layers, a flow node in layer 2, and an inactive Finish
        // object and the end marker in layer 0.
        var template = new SceneObject("lv");
        foreach (var layer in new[] { "0", "1", "2" })
        {
            var child = new SceneObject(layer);
            child.Transform.SetParent(template.Transform, false);
            child.AddComponent<SpriteRenderer>();
        }

        var actor = new SceneObject("act-door");
        actor.Transform.SetParent(template.Transform.Find("2"), false);
        actor.AddComponent<NodeController>();
        var finish = new SceneObject("Finish");
        finish.Transform.SetParent(template.Transform.Find("0"), false);
        finish.SetActive(false);
        var end = new SceneObject("end");
        end.Transform.SetParent(template.Transform.Find("0"), false);
        end.Transform.LocalPosition = new Vector3(1f, -2f, 0f);
        template.SetActive(false);

        _panel.BuildPicture(template);

        var copy = _panel.levelRoot!.GetChild(0);
        Assert.Empty(copy.SceneObject.GetComponentsInChildren<NodeController>(includeInactive: true));
        Assert.Equal([true, false, true], new[] { "0", "1", "2" }.Select(n => copy.Find(n)!.SceneObject.ActiveSelf));
        Assert.True(copy.Find("0/Finish")!.SceneObject.ActiveSelf);
        Assert.All(copy.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true),
            r => Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, r.MaskInteraction));
        // The marker starts at (1, -2, 0) in its layer. Landing on the root's origin means the
        // copy was shifted by the opposite of that offset after scaling.
        var endInRoot = _panel.levelRoot.InverseTransformPoint(copy.Find("0/end")!.Position);
        Assert.True(endInRoot.Length() < 1e-4f, $"the end marker sits at {endInRoot}");
        Assert.Equal(LevelRootScript.MainScale * LevelFinishPanelScript.PictureScale, copy.LocalScale);
    }

    [Fact]
    public void The_continue_action_finishes_its_node_first()
    {
        var finished = 0;
        _panel.ContinueClick(new CustomAction.CustomData(() => finished++, [], [], []));

        Assert.Equal(1, finished);
    }
}
