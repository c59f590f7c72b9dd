/*
 * Tests the intro and outro nodes that run on a scene change, and the locks they hold on input, on
 * placing the new scene and on releasing the old one. Each test builds a SceneFlowWorld, which
 * rewrites the fixture JSON through the given callback before loading and ends up in the
 * selection. The test then changes scene and reads the listeners: Received is set once a node's
 * custom action has run, and Done ends that action.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Tests.Assets;

namespace Tessamoor.Game.Tests.Flow;

public sealed class SceneSetupTests
{
    private const string NodesKey = SceneFlowWorld.NodesKey;

    /// <summary>
    /// Switches both scene locks off, so a change to the level need not wait for an outro that
    /// nobody ends. Edit asserts that the searched text exists, so both flags must still be true in
    /// the fixture when this runs.
    /// </summary>
    private static void NoSceneLocks(FixtureContent content)
    {
        SceneFlowWorld.Edit(content, NodesKey, "\"addInstantiateLock\": true", "\"addInstantiateLock\": false");
        SceneFlowWorld.Edit(content, NodesKey, "\"addReleaseLock\": true", "\"addReleaseLock\": false");
    }

    /// <summary>
    /// Counts instead of testing for presence, so a scene released twice would show as 2.
    /// </summary>
    private static int Released(SceneWorld world, string scene) => world.Names(BaseEventType.SceneReleased).Count(n => n == scene);

    [Fact]
    public void Entering_the_level_from_the_selection_runs_the_intro_which_holds_input_until_it_ends()
    {
        using var flow = new SceneFlowWorld(NoSceneLocks);
        var world = flow.World;
        Assert.False(world.InputLocked);
        Assert.Null(flow.Intro.Received);

        world.Enter(world.Level);

        // The last-scene check saw the selection, so the complete branch and its custom action run.
        Assert.NotNull(flow.Intro.Received);
        world.Step(5);
        Assert.True(world.InputLocked);

        flow.Intro.Done();
        world.Step(2);
        Assert.False(world.InputLocked);
    }

    /// <summary>
    /// The pair with both locks off is left out, because the test expects Selection to stay
    /// unreleased while the outro runs, and that takes at least one lock.
    /// </summary>
    public static TheoryData<bool, bool> SceneLocks => new() { { true, true }, { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(SceneLocks))]
    public void Leaving_the_selection_runs_the_outro_which_holds_back_placing_and_releasing_until_it_ends(bool instantiateLock, bool releaseLock)
    {
        using var flow = new SceneFlowWorld(content =>
        {
            // For true the text is replaced by itself, which leaves the flag as it was but still
            // asserts that it is there.
            SceneFlowWorld.Edit(content, NodesKey, "\"addInstantiateLock\": true", $"\"addInstantiateLock\": {(instantiateLock ? "true" : "false")}");
            SceneFlowWorld.Edit(content, NodesKey, "\"addReleaseLock\": true", $"\"addReleaseLock\": {(releaseLock ? "true" : "false")}");
        });
        var world = flow.World;

        SceneInfoManager.EnterScene(world.Level);
        Assert.NotNull(flow.Outro.Received);
        // Loading goes on under an instantiate lock, so the level gets at least as far as Loaded;
        // without that lock it may already be the current scene.
        Assert.True(world.Until(() => world.Level.curerntState is SceneInfo.State.Loaded or SceneInfo.State.Instantiate || SceneInfoManager.CurrentScene == world.Level));
        if (!instantiateLock)
        {
            Assert.True(world.Until(() => SceneInfoManager.CurrentScene == world.Level));
        }

        // Thirty more frames give a lock that does not hold time to show. With the instantiate
        // lock Selection stays current; with only the release lock Level takes over, but Selection
        // is still not released.
        world.Step(30);
        Assert.Equal(instantiateLock ? world.Selection : world.Level, SceneInfoManager.CurrentScene);
        Assert.Equal(0, Released(world, "Selection"));
        Assert.True(world.InputLocked);

        flow.Outro.Done();

        // Ending the outro must let the change run to its end, with Selection released exactly
        // once and no lock left in either set.
        Assert.True(world.Until(() => SceneInfoManager.CurrentScene == world.Level && Released(world, "Selection") == 1));
        Assert.Empty(SceneInfoManager.SceneInstantiateLockSet);
        Assert.Empty(SceneInfoManager.SceneReleaseLockSet);
    }

    [Fact]
    public void Scene_setup_runs_dropped_by_a_busy_line_give_their_locks_back_so_the_scene_change_completes_and_input_returns()
    {
        using var flow = new SceneFlowWorld(content =>
        {
            foreach (var node in new[] { "Intro", "Outro" })
            {
                // Makes both nodes give up their run when their line already has an action,
                // instead of waiting in it.
                SceneFlowWorld.Edit(content, $"Assets/Flow/{node}.asset.json", "\"ExecuteQueueIndex\": 9", "\"ExecuteQueueIndex\": 9, \"ExecuteType\": \"NotExecuteWhenActionExist\"");
            }
        });
        var world = flow.World;
        CommandHandler.ExecuteCommand(System.Reactive.Linq.Observable.Never<System.Reactive.Unit>(), CommandHandler.ExecuteType.AddToQueue, "busy", 9);

        world.Enter(world.Level);
        world.Step(2);

        Assert.Null(flow.Outro.Received);
        Assert.Null(flow.Intro.Received);
        Assert.False(world.InputLocked);
        Assert.Empty(SceneInfoManager.SceneInstantiateLockSet);
        Assert.Empty(SceneInfoManager.SceneReleaseLockSet);
    }

    [Fact]
    public void Setups_fire_only_for_their_own_way_between_scenes()
    {
        using var flow = new SceneFlowWorld(content =>
        {
            NoSceneLocks(content);
            // Only the setup followed by the lock field is changed, which is the outro's: it now
            // fires from Gallery to Level. The search text spans several JSON lines, so the
            // fixture's line breaks and indentation must match it exactly.
            SceneFlowWorld.Edit(content, NodesKey, "\"sceneFrom\": { \"asset\": \"Assets/Scenes/Selection.asset.json\" },\n              \"sceneTo\": { \"asset\": \"Assets/Scenes/Level.asset.json\" },\n              \"addInstantiateLock\"",
                "\"sceneFrom\": { \"asset\": \"Assets/Scenes/Gallery.asset.json\" },\n              \"sceneTo\": { \"asset\": \"Assets/Scenes/Level.asset.json\" },\n              \"addInstantiateLock\"");
        });
        var world = flow.World;

        // The way is Selection, Gallery, Level, so no step goes straight from Selection to Level,
        // the only way the intro answers to.
        world.Enter(world.Gallery);
        world.Enter(world.Level);
        Assert.Null(flow.Intro.Received);
        Assert.NotNull(flow.Outro.Received);
    }
}
