/*
 * Follows scene changes from start-up to release, through the scene states, the messages sent, the
 * input lock and the placed instances. A test usually waits for the persistent entries, enters a
 * scene, clears the messages and then makes the change it is about. Loading, placing and releasing
 * happen over stepped frames, so the checks depend on where Step and Until stand. The lock tests
 * hold a change at one of its stages and then let it go on.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using static Tessamoor.Game.Tests.SceneWorld;

namespace Tessamoor.Game.Tests.Assets;

public sealed class SceneChangeTests : IDisposable
{
    private readonly SceneWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void WaitUntilReady()
    {
        var ready = false;
        // Waits for completion, not for a value. Subscribing late is fine, because a finished
        // OnInitFinish still completes for a new subscriber.
        using var _ = SceneInfoManager.OnInitFinish.Subscribe(_ => { }, () => ready = true);
        Assert.True(_world.Until(() => ready), "the persistent entries never loaded");
    }

    [Fact]
    public void The_manager_is_ready_once_the_persistent_template_has_loaded_and_placed_its_instance()
    {
        Assert.True(_world.Log.Contains(LogLevel.Info, "SceneInfoManager initialize done"));
        Assert.Same(_world.Manager, SceneInfoManager.Instance);
        Assert.Equal("Selection", _world.Manager.LevelSelectionScene!.Name);
        Assert.Equal("Level", _world.Manager.LevelScene!.Name);
        // Initialization is logged as done before the persistent entries have loaded, so the two
        // log lines mark separate stages.
        Assert.False(_world.Log.Contains(LogLevel.Info, "Persistent assets load done"));

        WaitUntilReady();

        Assert.True(_world.Log.Contains(LogLevel.Info, "Persistent assets load done"));
        Assert.Equal(TopBar, Assert.Single(_world.Names(BaseEventType.AssetsLoaded)));
        var topBar = Instance(TopBar)!;
        Assert.Same(_world.GameUiRoot, topBar.Transform.Parent);
        Assert.Equal([(TemplateAssetData)Entry(TopBar)], SceneInfoManager.PersistentTemplateList);
    }

    [Fact]
    public void Without_persistent_entries_the_manager_is_ready_during_initialize()
    {
        // The only entry isn't marked persistent, so there is nothing to wait for and Initialize
        // itself finishes the stream. Subscribing afterwards must still deliver true and the
        // completion.
        var manager = new SceneInfoManager { TemplateAssets = [new TemplateAssetData { Key = "Assets/Prefab/Other.template.json" }] };
        var values = new List<bool>();
        var completed = false;

        manager.Initialize();
        using var _ = SceneInfoManager.OnInitFinish.Subscribe(values.Add, () => completed = true);

        Assert.Equal([true], values);
        Assert.True(completed);
        Assert.DoesNotContain("Persistent assets load done", _world.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_first_scene_locks_input_while_it_loads_and_unlocks_once_it_is_placed()
    {
        WaitUntilReady();

        SceneInfoManager.EnterScene(_world.Selection);

        // These checks come before any frame is stepped, so the lock and the start message must be
        // in place when EnterScene returns.
        Assert.True(_world.InputLocked);
        Assert.False(_world.EventSystem.Enabled);
        Assert.Contains(SceneInfoManager.EnterSceneLockKey, _world.GameManager.EventLocks);
        var start = Assert.Single(_world.Events(BaseEventType.StartEnterScene));
        Assert.Same(_world.Selection, start.passingObject);
        Assert.Equal("Selection", start.passingString);
        Assert.False(start.passingBool);

        // Stops at whichever comes first, the scene becoming current or the lock being lifted. As
        // both are then checked, they must happen in the same frame; lifting the lock early would
        // fail here.
        Assert.True(_world.Until(() => SceneInfoManager.CurrentScene is not null || !_world.InputLocked));

        Assert.Same(_world.Selection, SceneInfoManager.CurrentScene);
        Assert.Null(SceneInfoManager.LastScene);
        Assert.False(_world.InputLocked);
        Assert.True(_world.EventSystem.Enabled);
        // Asset messages are filtered out by keeping those that carry a SceneInfo, which leaves
        // the scene's own sequence.
        Assert.Equal(
            ["StartEnterScene", "SceneLoaded", "SceneInstantiated"],
            _world.Messages.Where(m => m.passingObject is SceneInfo).Select(m => m.eventType.Name));
        // Sorted because the order in which assets finish loading isn't part of the rule. TopBar
        // is in the list from the persistent load before the scene.
        Assert.Equal([Levels, SelectionRoot, Shared, TopBar], _world.Names(BaseEventType.AssetsLoaded).Order(StringComparer.Ordinal));
        Assert.Same(_world.GameRoot, Instance(SelectionRoot)!.Transform.Parent);
        Assert.Equal(["load Levels 3"], FixtureRegistry.Journal);
    }

    [Fact]
    public void A_persistent_template_with_a_lower_order_ends_up_behind_the_scene_templates_of_its_root()
    {
        WaitUntilReady();
        _world.Enter(_world.Selection);

        // Child order decides what lies in front: TopBar comes first and so lies behind Shared.
        Assert.Equal(["TopBar", "Shared"], _world.GameUiRoot.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Changing_to_a_scene_that_keeps_the_old_one_related_keeps_shared_instances_and_the_old_assets_in_memory()
    {
        WaitUntilReady();
        _world.Enter(_world.Selection);
        // The instances are taken before the change, so that later checks can tell a kept object
        // from a new one of the same name.
        var shared = Instance(Shared)!;
        var topBar = Instance(TopBar)!;
        var selectionRoot = Instance(SelectionRoot)!;
        _world.Messages.Clear();

        SceneInfoManager.EnterScene(_world.Level);
        var lockedEveryFrame = true;
        Assert.True(_world.Until(() =>
        {
            // The release message is read before the lock, because input may be unlocked in the
            // very frame that releases the old scene. Any earlier frame without the lock turns the
            // flag false for good.
            var released = _world.Events(BaseEventType.SceneReleased).Any();
            lockedEveryFrame &= released || _world.InputLocked;
            return released;
        }));

        Assert.True(lockedEveryFrame);
        Assert.False(_world.InputLocked);
        Assert.Same(_world.Level, SceneInfoManager.CurrentScene);
        Assert.Same(_world.Selection, SceneInfoManager.LastScene);
        // The old scene is released last, after the new one has been placed, so there is no moment
        // without a scene.
        Assert.Equal(
            ["StartEnterScene Level", "SceneLoaded Level", "SceneInstantiated Level", "SceneReleased Selection"],
            _world.Messages.Where(m => m.passingObject is SceneInfo).Select(m => $"{m.eventType.Name} {m.passingString}"));
        Assert.Same(shared, Instance(Shared));
        Assert.Same(topBar, Instance(TopBar));
        // Destruction takes effect with a frame, so one step is needed before the old root reports
        // it.
        _world.Step();
        Assert.True(selectionRoot.IsDestroyed);
        Assert.Same(_world.GameRoot, Instance(LevelRoot)!.Transform.Parent);

        _world.Step(5);
        // Losing its instances takes Selection back to Loaded, not to Unload, since Level keeps it
        // related and its assets stay in memory.
        Assert.Equal(SceneInfo.State.Loaded, _world.Selection.curerntState);
        Assert.Equal(AssetData.State.Loaded, Entry(SelectionRoot).CurrentState);
        Assert.Equal(AssetData.State.Loaded, Entry(Levels).CurrentState);
        Assert.Empty(_world.Events(BaseEventType.AssetsReleased));
        Assert.DoesNotContain(SelectionRoot, _world.Names(BaseEventType.AssetsLoaded));
    }

    [Fact]
    public void Changing_to_an_unrelated_scene_releases_every_asset_only_the_old_scenes_needed_and_they_reload_on_return()
    {
        WaitUntilReady();
        _world.Enter(_world.Selection);
        _world.Enter(_world.Level);
        _world.Messages.Clear();

        _world.Enter(_world.Gallery);
        // Scene states and asset states are waited for separately, as the new scene can be current
        // before the old assets are gone.
        Assert.True(_world.Until(() => _world.Level.curerntState == SceneInfo.State.Unload && _world.Selection.curerntState == SceneInfo.State.Unload
            && Entry(SelectionRoot).CurrentState == AssetData.State.Unload && Entry(LevelRoot).CurrentState == AssetData.State.Unload));
        _world.Step(3);

        // Assets of both earlier scenes are released, and the exact list shows that none is
        // released twice. TopBar is missing from it because it is persistent.
        Assert.Equal([Levels, LevelRoot, Reset, SelectionRoot, Shared], _world.Names(BaseEventType.AssetsReleased).Order(StringComparer.Ordinal));
        Assert.Equal(["load Levels 3", "release Levels"], FixtureRegistry.Journal);
        Assert.Null(Instance(Shared));
        Assert.NotNull(Instance(TopBar));
        // Destroyed objects are filtered out in case they are still listed as children.
        Assert.Equal(["GalleryRoot"], _world.GameRoot.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.SceneObject.Name));

        _world.Enter(_world.Selection);

        Assert.Contains(SelectionRoot, _world.Names(BaseEventType.AssetsLoaded));
        Assert.NotNull(Instance(SelectionRoot));
        Assert.NotNull(Instance(Shared));
        // The second load entry shows that Levels was really loaded anew after its release and not
        // served from memory.
        Assert.Equal(["load Levels 3", "release Levels", "load Levels 3"], FixtureRegistry.Journal);
    }

    [Fact]
    public void A_panel_template_starts_shown_or_hidden_as_authored()
    {
        WaitUntilReady();
        _world.Enter(_world.Gallery);

        var notice = Instance(Notice)!;
        // Notice has an instance under the panel root although it is inactive: being hidden
        // doesn't keep a template from being placed.
        Assert.False(notice.ActiveSelf);
        Assert.Same(_world.PanelUiRoot, notice.Transform.Parent);
    }

    [Fact]
    public void Entering_the_current_scene_again_rebuilds_force_reset_templates_and_brings_the_others_to_the_front()
    {
        WaitUntilReady();
        _world.Enter(_world.Level);
        var levelRoot = Instance(LevelRoot)!;
        var reset = Instance(Reset)!;
        var cover = new Engine.Core.SceneObject("Cover");
        // Placed last under the game root, the cover lies in front of LevelRoot, so moving
        // LevelRoot to the front becomes visible in the child order.
        cover.Transform.SetParent(_world.GameRoot, false);
        _world.Messages.Clear();

        SceneInfoManager.EnterScene(_world.Level);

        // Entering the current scene again is no scene change: it sends no messages and takes no
        // input lock, and its work is done before EnterScene returns.
        Assert.Empty(_world.Messages);
        Assert.False(_world.InputLocked);
        Assert.Same(levelRoot, Instance(LevelRoot));
        Assert.Same(levelRoot.Transform, _world.GameRoot.Children[^1]);
        var fresh = Instance(Reset)!;
        Assert.NotSame(reset, fresh);
        // The replacement exists at once, but the old object needs a frame to be destroyed.
        _world.Step();
        Assert.True(reset.IsDestroyed);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void A_release_lock_keeps_the_old_scene_shown_and_input_locked_until_it_is_removed()
    {
        WaitUntilReady();
        _world.Enter(_world.Selection);
        var selectionRoot = Instance(SelectionRoot)!;
        // Set before the change begins, so that it is in force when the old scene is due for
        // release. The same number must be given to remove it.
        SceneInfoManager.AddReleaseLock(7);

        SceneInfoManager.EnterScene(_world.Level);
        Assert.True(_world.Until(() => SceneInfoManager.CurrentScene == _world.Level));
        // Many more frames than a release needs, which shows that the lock holds the old scene and
        // not a slow step. Meanwhile both scenes have instances and input stays locked.
        _world.Step(30);

        Assert.Equal(SceneInfo.State.WaitForRelease, _world.Selection.curerntState);
        Assert.False(selectionRoot.IsDestroyed);
        Assert.NotNull(Instance(LevelRoot));
        Assert.True(_world.InputLocked);
        Assert.Empty(_world.Events(BaseEventType.SceneReleased));

        SceneInfoManager.RemoveReleaseLock(7);
        Assert.True(_world.Until(() => _world.Events(BaseEventType.SceneReleased).Any()));
        _world.Step();

        Assert.True(selectionRoot.IsDestroyed);
        Assert.False(_world.InputLocked);
    }

    [Fact]
    public void An_instantiate_lock_holds_a_loaded_scene_back_until_it_is_removed()
    {
        WaitUntilReady();
        _world.Enter(_world.Selection);
        SceneInfoManager.AddInstantiateLock(int.MaxValue);

        SceneInfoManager.EnterScene(_world.Level);
        Assert.True(_world.Until(() => _world.Level.curerntState == SceneInfo.State.Loaded));
        // Level is fully loaded at this point, so the lock alone keeps it from being placed;
        // Selection stays current and input stays locked.
        _world.Step(30);

        Assert.Same(_world.Selection, SceneInfoManager.CurrentScene);
        Assert.Null(Instance(LevelRoot));
        Assert.DoesNotContain("Level", _world.Names(BaseEventType.SceneInstantiated));
        Assert.True(_world.InputLocked);

        SceneInfoManager.RemoveInstantiateLock(int.MaxValue);
        _world.Step(2);

        Assert.Same(_world.Level, SceneInfoManager.CurrentScene);
        Assert.NotNull(Instance(LevelRoot));
    }
}
