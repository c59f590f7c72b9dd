/*
 * Runs the level watcher against a private copy of the content, so that the test can edit level
 * files freely. The constructor makes the copy, EditLevel rewrites the level's JSON in it, and
 * Dispose deletes it. The single test makes one good edit and then one broken edit in the same
 * world, and the second half relies on the state the first leaves: one reload and the root it
 * produced.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tessamoor.App.Authoring;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Level;

namespace Tessamoor.App.Tests.Authoring;

/// <summary>The author loop headless, on the real game over a copy of the shipped content: files change, the open level follows.</summary>
public sealed class LevelWatchTests : IDisposable
{
    private const string Id = "lv03";
    /// <summary>
    /// The GUID keeps runs apart, and File.Copy below relies on it because it throws when the
    /// target exists.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "tessamoor-watch-" + Guid.NewGuid().ToString("N"));

    public LevelWatchTests()
    {
        foreach (var file in Directory.EnumerateFiles(StartupWorld.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(StartupWorld.ContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private string LevelJson => Path.Combine(_content, "Assets", "Levels", Id, "level.json");

    /// <summary>
    /// Reads, changes and writes back the whole file, so a second edit builds on the first.
    /// </summary>
    private void EditLevel(Action<JsonObject> edit)
    {
        var level = JsonNode.Parse(File.ReadAllText(LevelJson))!.AsObject();
        edit(level);
        File.WriteAllText(LevelJson, level.ToJsonString());
    }

    [Fact]
    public async Task A_changed_level_file_is_imported_and_reloaded_in_place_keeping_the_view_and_a_broken_one_is_shown_not_loaded()
    {
        // The world must load from the copy, the same folder that the watcher is given below;
        // otherwise the edits would not reach the running game.
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration), contentRoot: _content);
        using var opening = new LevelOpening(Id);
        var watch = LevelWatch.Start(_content, Id);
        world.ToReadyStartScreen();
        world.Until(() => LevelOpening.LevelShown, $"{Id} shown");
        var firstRoot = LevelRootScript.Instance!;
        // The baseline: the level ships with a three-second finish, so the 4.5 seen later can only
        // come from the edit.
        Assert.Equal(3, LevelFinishTimelineSeconds(), 3);

        // The author has zoomed in and moved the view.
        var picture = firstRoot.main!.Transform;
        // Moved off the origin and at twice MainScale, so a reload that reset the view to the
        // origin or to MainScale would fail the comparison below.
        var pose = (new Vector3(1.5f, -2f, 0f), LevelRootScript.MainScale * 2f);
        (picture.LocalPosition, picture.LocalScale) = pose;
        EditLevel(level => level["finish"]!["seconds"] = 4.5);

        world.Until(() => watch.Reloads == 1 && watch.LastProblems is not null, "the reload");

        var root = LevelRootScript.Instance!;
        // A different root shows that the level was built anew, which is what makes the kept pose
        // below worth testing.
        Assert.NotSame(firstRoot, root);
        Assert.Equal(Id, LevelManager.CurrentLevel!.ID);
        Assert.Equal(4.5, LevelFinishTimelineSeconds(), 3);
        Assert.Equal(pose, (root.main!.Transform.LocalPosition, root.main.Transform.LocalScale));
        Assert.Empty(watch.LastProblems!);
        Assert.Null(watch.Overlay!.ShownText);

        // A point naming an element the art lacks: the import stops, the level plays on, the notice names file and element.
        EditLevel(level => level["points"]!.AsArray()[0]!["element"] = "q-s1-q9-step1");
        // The notice is the signal to wait for here, as a refused import does not raise Reloads.
        world.Until(() => watch.Overlay!.ShownText is not null, "the import error on screen");

        Assert.Contains($"{Id}/scene.svg", watch.Overlay!.ShownText!, StringComparison.Ordinal);
        Assert.Contains("\"q-s1-q9-step1\"", watch.Overlay.ShownText!, StringComparison.Ordinal);
        // Still one reload and still the same root: the failed import left the running level
        // untouched.
        Assert.Equal(1, watch.Reloads);
        Assert.Same(root, LevelRootScript.Instance);
        Assert.True(LevelOpening.LevelShown);
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("q-s1-q9-step1", StringComparison.Ordinal));
    }

    private static double LevelFinishTimelineSeconds() => LevelManager.finishAnim!.Duration;
}
