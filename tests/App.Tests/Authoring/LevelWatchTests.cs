/*
 * Runs the level author's loop against a started game: a test edits files in its own copy of the
 * content, steps the world until LevelWatch has reacted, then inspects the live level. The first
 * test covers a good edit followed by a broken one, the second compares the whole content folder
 * before and after a reload, and the third drives the hit-area overlay with F2. Each starts the
 * world on the copy and waits until the level is shown before it touches a file or a key, because
 * the checks read the static LevelRootScript.Instance and LevelManager state.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tessamoor.App.Authoring;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Level;

namespace Tessamoor.App.Tests.Authoring;

/// <summary>The author loop headless, on the real game over a copy of the shipped content: files change, the open level follows.</summary>
public sealed class LevelWatchTests : IDisposable
{
    /// <summary>
    /// The tests lean on what this level holds: a finish timeline of 3 seconds, at least one point,
    /// and a stage 1 point named q-s1-q1-step1.
    /// </summary>
    private const string Id = "lv03";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own folder
    /// and no edit reaches the shipped content or another test.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "tessamoor-watch-" + Guid.NewGuid().ToString("N"));

    public LevelWatchTests()
    {
        foreach (var file in Directory.EnumerateFiles(StartupWorld.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(StartupWorld.ContentRoot, file));
            // File.Copy does not create folders, so the target's folder has to exist first;
            // creating one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private string LevelJson => Path.Combine(_content, "Assets", "Levels", Id, "level.json");

    /// <summary>
    /// Applies one change to the level's JSON and writes the whole file back, which is the event
    /// the watch is waiting for. The edit must leave valid JSON, but it may break the level's
    /// meaning, as the second edit below does.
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
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration), contentRoot: _content);
        using var opening = new LevelOpening(Id);
        var watch = LevelWatch.Start(_content, Id);
        world.ToReadyStartScreen();
        world.Until(() => LevelOpening.LevelShown, $"{Id} shown");
        var firstRoot = LevelRootScript.Instance!;
        // The starting value is pinned so that the 4.5 read after the reload can only come from
        // the edit.
        Assert.Equal(3, LevelFinishTimelineSeconds(), 3);

        // The author has zoomed in and moved the view.
        var picture = firstRoot.main!.Transform;
        var pose = (new Vector3(1.5f, -2f, 0f), LevelRootScript.MainScale * 2f);
        (picture.LocalPosition, picture.LocalScale) = pose;
        EditLevel(level => level["finish"]!["seconds"] = 4.5);

        // Both conditions are needed: the reload count alone could be reached while LastProblems
        // is still null, and the checks below read it as a list.
        world.Until(() => watch.Reloads == 1 && watch.LastProblems is not null, "the reload");

        var root = LevelRootScript.Instance!;
        // A different root object shows that the level was really rebuilt, so the equal pose below
        // was carried over and not merely left untouched.
        Assert.NotSame(firstRoot, root);
        Assert.Equal(Id, LevelManager.CurrentLevel!.ID);
        Assert.Equal(4.5, LevelFinishTimelineSeconds(), 3);
        Assert.Equal(pose, (root.main!.Transform.LocalPosition, root.main.Transform.LocalScale));
        Assert.Empty(watch.LastProblems!);
        Assert.Null(watch.Overlay!.ShownText);

        // A point naming an element the art lacks: the import stops, the level plays on, the notice names file and element.
        EditLevel(level => level["points"]!.AsArray()[0]!["element"] = "q-s1-q9-step1");
        // A failed import does not raise Reloads, so the text on the overlay is the signal to wait
        // for.
        world.Until(() => watch.Overlay!.ShownText is not null, "the import error on screen");

        Assert.Contains($"{Id}/scene.svg", watch.Overlay!.ShownText!, StringComparison.Ordinal);
        Assert.Contains("\"q-s1-q9-step1\"", watch.Overlay.ShownText!, StringComparison.Ordinal);
        // The count is still 1 from the good edit, and the root is the one that edit produced: the
        // broken file replaced nothing.
        Assert.Equal(1, watch.Reloads);
        Assert.Same(root, LevelRootScript.Instance);
        Assert.True(LevelOpening.LevelShown);
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("q-s1-q9-step1", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_reload_of_one_level_after_an_art_edit_leaves_every_other_file_as_it_was_and_the_content_valid()
    {
        const string edited = "lv02";
        // Taken before the world starts, so that anything start-up or the watch writes into the
        // content folder shows up in the comparison as well.
        var before = Snapshot();
        await using (var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration), contentRoot: _content))
        {
            using var opening = new LevelOpening(edited);
            var watch = LevelWatch.Start(_content, edited);
            world.ToReadyStartScreen();
            world.Until(() => LevelOpening.LevelShown, $"{edited} shown");

            // A colour of the base layer's art: the layer picture changes, nothing else should.
            var scene = Path.Combine(_content, "Assets", "Levels", edited, "scene.svg");
            var art = File.ReadAllText(scene);
            // Guards the edit: if the art no longer had this colour, Replace would change nothing
            // and the test would only time out waiting for a reload.
            Assert.Contains("fill=\"#2f3a3a\"", art, StringComparison.Ordinal);
            File.WriteAllText(scene, art.Replace("fill=\"#2f3a3a\"", "fill=\"#3f4a4a\"", StringComparison.Ordinal));

            world.Until(() => watch.Reloads == 1 && watch.LastProblems is not null, "the reload");
            Assert.Empty(watch.LastProblems!);
        }

        var after = Snapshot();
        // Key prefixes the import of this level may write under. The closing slash matters:
        // without it "Assets/Levels/lv02" would also accept a folder such as "lv020".
        var ownOutputs = new[] { $"Assets/Levels/{edited}/", $"Assets/Prefab/Level/{edited}/", $"Assets/Data/Levels/{edited}.asset.json" };
        // The union of keys lets added and deleted files count as changed, next to those whose
        // bytes differ.
        var changed = before.Keys.Union(after.Keys)
            .Where(key => !before.TryGetValue(key, out var old) || !after.TryGetValue(key, out var now) || !old.AsSpan().SequenceEqual(now))
            .Order(StringComparer.Ordinal).ToList();
        // These two must have changed, which proves the comparison sees the edit and its imported
        // picture; otherwise an empty list would pass the check for foreign files.
        Assert.Contains($"Assets/Levels/{edited}/scene.svg", changed);
        Assert.Contains($"Assets/Prefab/Level/{edited}/layer-0.svg", changed);
        var foreign = changed.Where(key => !ownOutputs.Any(own => key.StartsWith(own, StringComparison.Ordinal))).ToList();
        Assert.True(foreign.Count == 0, $"files of other levels or shared registries changed: {string.Join(", ", foreign)}");

        using var output = new StringWriter();
        Assert.True(Game.Assets.ContentCheck.Run(_content, output, LevelImporter.LevelSourceCheck.Run) == Contracts.ExitCode.Done, output.ToString());
    }

    [Fact]
    public async Task F2_lays_each_shown_tap_target_over_the_level_coloured_by_stage_names_the_one_under_the_pointer_and_is_there_only_with_watch()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration), contentRoot: _content);
        using var opening = new LevelOpening(Id);
        world.ToReadyStartScreen();
        world.Until(() => LevelOpening.LevelShown, $"{Id} shown");

        // Without the author loop there is no overlay to show, and F2 is just a key.
        PressKey(world, Key.F2);
        // The same key press is made before and after the watch starts, so the overlay seen later
        // is owed to LevelWatch.Start and not to F2 alone.
        Assert.DoesNotContain(world.Host.Loop.Scenes.DontDestroyOnLoadScene.RootObjects, o => o.Name == HitAreaOverlay.ObjectName);

        var watch = LevelWatch.Start(_content, Id);
        var overlay = watch.HitAreas!;
        // A frame passes before the check, so the overlay is seen to stay hidden while running and
        // not just when created.
        world.Step();
        Assert.False(overlay.Visible);
        Assert.Empty(overlay.Areas);

        PressKey(world, Key.F2);

        Assert.True(overlay.Visible);
        var level = JsonNode.Parse(File.ReadAllText(LevelJson))!.AsObject();
        var stages = level["points"]!.AsArray().ToDictionary(p => p!["element"]!.GetValue<string>(), p => p!["stage"]!.GetValue<int>());
        // The widest set the overlay may show: points, collectibles whose "where" is absent or
        // "scene", action elements and feature triggers. Points inside a feature are left out,
        // since they belong to its close-up.
        var scene = stages.Keys.Concat(level["collectibles"]!.AsArray().Where(c => c!["where"]?.GetValue<string>() is null or "scene").Select(c => c!["element"]!.GetValue<string>()))
            .Concat(level["actions"]!.AsArray().Select(a => a!["element"]!.GetValue<string>()))
            .Concat(level["features"]!.AsArray().Select(f => f!["trigger"]!.GetValue<string>()));

        // Only targets of the main scene's shown layers: every stage-1 point, nothing of a closed close-up.
        var shown = overlay.Areas.Select(a => a.Element).ToHashSet();
        // xUnit takes the expected set first: shown must contain every stage 1 point, and on the
        // next line must lie within scene. Later stages may be missing, but nothing outside the
        // scene may appear.
        Assert.Superset(stages.Where(p => p.Value == 1).Select(p => p.Key).ToHashSet(), shown);
        Assert.Subset(scene.ToHashSet(), shown);
        var inCloseUps = level["features"]!.AsArray().SelectMany(f => f!["points"]!.AsArray().Select(p => p!["element"]!.GetValue<string>())).ToList();
        // Without any close-up points the next check would pass while testing nothing.
        Assert.NotEmpty(inCloseUps);
        Assert.DoesNotContain(shown, inCloseUps.Contains);
        Assert.All(overlay.Areas.Where(a => stages.ContainsKey(a.Element)), a => Assert.Equal(stages[a.Element], a.Stage));
        // Triggers and actions are not in stages, so their expected stage is given here directly.
        Assert.All(overlay.Areas.Where(a => a.Element.StartsWith("feat-", StringComparison.Ordinal) || a.Element.StartsWith("act-", StringComparison.Ordinal)), a => Assert.Equal(2, a.Stage));

        // The box is where a tap hits: its centre maps back inside the target's hit box.
        var first = overlay.Areas.First(a => a.Element == "q-s1-q1-step1");
        var centre = (first.ScreenMin + first.ScreenMax) / 2f;
        var target = LevelRootScript.Instance!.SceneObject.GetComponentsInChildren<LevelQuestionPoint>(includeInactive: true).Single(p => p.SceneObject.Name == "q-s1-q1-step1");
        var world3 = Engine.Rendering.Camera.Main!.ScreenToWorldPoint(new Vector3(centre, 0f));
        // Checks the way back from screen to world: a box with corners (100, 200) and (140, 260)
        // has its centre at (120, 230), and that point must fall within the collider's bounds in x
        // and y.
        Assert.True(target.SceneObject.GetComponent<Engine.Physics2D.Collider2D>()!.Bounds.Contains2D(new Vector2(world3.X, world3.Y)));
        world.Pointer.MoveTo(centre);
        world.Step();
        Assert.Equal("q-s1-q1-step1", overlay.UnderPointer);

        PressKey(world, Key.F2);
        Assert.False(overlay.Visible);
        Assert.Empty(overlay.Areas);
    }

    /// <summary>
    /// Plays a full key press over two frames, one with the key held and one with it released, so
    /// that a second call counts as a new press and can switch the overlay off again. The pointer
    /// position is passed in both states, or the press would also move the pointer.
    /// </summary>
    private static void PressKey(StartupWorld world, Key key)
    {
        var input = Engine.Input.InputSource.Current;
        input.BeginFrame(new Engine.Input.InputState { PointerPosition = world.Pointer.Position, KeysHeld = new[] { key } });
        world.Host.Step();
        input.BeginFrame(new Engine.Input.InputState { PointerPosition = world.Pointer.Position });
        world.Host.Step();
    }

    // Every file of the content copy by its key; the data folder and logs live elsewhere.
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.EnumerateFiles(_content, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(_content, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    /// <summary>
    /// Reads finishAnim afresh at each call, so after a reload it gives the new level's duration; a
    /// level has to be loaded first.
    /// </summary>
    private static double LevelFinishTimelineSeconds() => LevelManager.finishAnim!.Duration;
}
