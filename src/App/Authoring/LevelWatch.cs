/*
 * Polls the stamps of one level's source files from the frame update and drives a reload once they
 * differ from the last import. Start has to create the watch, because it sets the root, the id and
 * the stamps that Update compares with. Update starts RunReload and carries on; that task runs
 * Reload and then Validate over later frames, while _busy keeps further polls out. The live
 * LevelInfo is overwritten in place only after the new asset has loaded, so an earlier failure
 * leaves it as it was.
 */
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Routines;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.LevelImporter;

namespace Tessamoor.App.Authoring;

/// <summary>
/// <c>--level ID --watch</c>: looks at the level's sources (its SVGs and level.json) twice a second; once a change has
/// settled it imports the level in-process, has the loader read the new files, enters the level again with the view
/// where it was, and checks it with the validator. Import and validation problems go to the log and the on-screen
/// notice; the game goes on with what it had.
/// </summary>
public sealed class LevelWatch : Behaviour
{
    /// <summary>
    /// Real seconds between looks. A change needs two agreeing looks: a file saved at 10.1 s is
    /// noted at 10.5 and imported at 11.0.
    /// </summary>
    public const double PollSeconds = 0.5;

    private string _contentRoot = string.Empty;
    private string _levelId = string.Empty;
    private AuthorOverlay? _overlay;
    private HitAreaOverlay? _hitAreas;
    /// <summary>
    /// Stamps the last import attempt began with, whether or not it succeeded; a look that matches
    /// them does nothing.
    /// </summary>
    private IReadOnlyDictionary<string, (DateTime, long)> _imported = new Dictionary<string, (DateTime, long)>();
    /// <summary>
    /// Changed stamps from the previous look, held until a second look confirms them; null when no
    /// change is waiting.
    /// </summary>
    private IReadOnlyDictionary<string, (DateTime, long)>? _pending;
    private double _nextPoll;
    /// <summary>
    /// Set before a reload starts and cleared in RunReload's finally, so two reloads cannot
    /// overlap.
    /// </summary>
    private bool _busy;

    /// <summary>Reloads done so far (for tests and the log).</summary>
    public int Reloads { get; private set; }

    /// <summary>What the last attempt ended with: null while none was made, empty when the level reloaded clean.</summary>
    public IReadOnlyList<string>? LastProblems { get; private set; }

    public AuthorOverlay? Overlay => _overlay;

    /// <summary>The hit areas F2 lays over the level.</summary>
    public HitAreaOverlay? HitAreas => _hitAreas;

    /// <summary>
    /// The holder has to outlive scene changes, since the reload itself enters the level again. The
    /// first stamps are taken here, so sources already on disk count as imported and only later
    /// edits trigger a reload.
    /// </summary>
    public static LevelWatch Start(string contentRoot, string levelId)
    {
        var holder = new SceneObject(nameof(LevelWatch));
        GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(holder);
        var watch = holder.AddComponent<LevelWatch>();
        watch._contentRoot = contentRoot;
        watch._levelId = levelId;
        watch._overlay = AuthorOverlay.Install();
        watch._hitAreas = HitAreaOverlay.Install();
        watch._imported = watch.Stamps();
        Log.Info($"Watching the sources of {levelId} for changes.");
        return watch;
    }

    protected override void Update()
    {
        var now = GameLoop.RequireCurrent.Clock.RealTimeSinceStartup;
        if (_busy || now < _nextPoll || _levelId.Length == 0)
        {
            return;
        }

        _nextPoll = now + PollSeconds;
        var stamps = Stamps();
        if (Same(stamps, _imported))
        {
            // The files are back to what was imported, so a half-noticed change is dropped.
            _pending = null;
            return;
        }

        // An editor may write a file in pieces: wait until two looks agree.
        if (_pending is null || !Same(stamps, _pending))
        {
            _pending = stamps;
            return;
        }

        _pending = null;
        // Recorded before the import runs: a broken source is then not imported again until it
        // changes, and an edit made during the reload still shows up as a difference afterwards.
        _imported = stamps;
        _busy = true;
        // Nothing awaits this task, so RunReload has to catch and report its own exceptions.
        _ = RunReload();
    }

    private async Task RunReload()
    {
        try
        {
            await Reload();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this, "level reload");
            Report("The reload failed", [$"{ex.GetType().Name}: {ex.Message}"]);
        }
        finally
        {
            _busy = false;
        }
    }

    private async Task Reload()
    {
        Log.Info($"The sources of {_levelId} changed; importing it again.");
        try
        {
            LevelImporterRun.ImportOne(_contentRoot, _levelId);
        }
        catch (LevelImportException ex)
        {
            Log.Error($"Import of {_levelId} failed: {ex.Message}");
            Report($"Import of {_levelId} failed; the level stays as it was", [ex.Message]);
            return;
        }
        catch (IOException ex)
        {
            // A source still being written: the next look tries again.
            Log.Warning($"Import of {_levelId} could not read its sources ({ex.Message}); trying again.");
            // An empty baseline differs from any folder that holds a source, so the unchanged
            // files go through the two looks again and are imported once more.
            _imported = new Dictionary<string, (DateTime, long)>();
            return;
        }

        // Has to come after the import and before the load below, which should read the files just
        // written.
        var changed = GameAssets.Loader.RefreshShippedContent();
        Log.Info($"{changed.Count} content files of {_levelId} load afresh.");
        var level = LevelManager.Levels.FirstOrDefault(l => l.ID == _levelId);
        if (level is null)
        {
            Report($"{_levelId} is not in the level list the game read at start-up", [$"The import added it to {LevelList.Key}; restart the game to play it."]);
            return;
        }

        var fresh = GameAssets.Loader.LoadAssetAsync<LevelInfo>($"Assets/Data/Levels/{_levelId}.asset.json");
        await Frames.Until(() => fresh.IsDone);
        if (fresh.Status != OperationStatus.Succeeded || fresh.Result is null)
        {
            Report($"{_levelId} does not load; the level stays as it was", [fresh.OperationException?.Message ?? "the level asset did not load"]);
            // The handle is given back on failure too; the level has not been touched yet at this
            // point.
            GameAssets.Loader.Release(fresh);
            return;
        }

        // Null when no picture is on show; the new scene then keeps its own position and scale.
        var pose = LevelRootScript.Instance?.main is { } picture ? (picture.Transform.LocalPosition, picture.Transform.LocalScale) : ((Vector3, Vector3)?)null;
        var previous = new LevelInfo();
        // The old values are saved before they are overwritten, because they are still needed to
        // release what the old scene uses once the new one stands.
        Copy(level, previous);
        Copy(fresh.Result, level);
        GameAssets.Loader.Release(fresh);
        Renew(level);

        var oldRoot = LevelRootScript.Instance;
        LevelManager.EnterLevel(level);
        // Comparing with the old root keeps the wait from ending on the scene that is being left.
        await Frames.Until(() => LevelOpening.LevelShown && LevelRootScript.Instance != oldRoot && LevelRootScript.Instance?.main is not null);
        if (pose is { } kept && LevelRootScript.Instance?.main is { } shown)
        {
            shown.Transform.LocalPosition = kept.Item1;
            shown.Transform.LocalScale = kept.Item2;
        }

        // The old scene is gone now, so what the level held before can go too.
        previous.Release();
        DestroyImmediate(previous);
        Reloads++;
        await Validate(level);
    }

    private async Task Validate(LevelInfo level)
    {
        var loader = GameAssets.Loader;
        var main = loader.LoadAssetAsync<SceneObject>(level.MainTemplate.key);
        // A blank key means the level has no feature template; the wait, the check and the release
        // below all allow for null.
        var features = string.IsNullOrWhiteSpace(level.FeatureTemplate.key) ? null : loader.LoadAssetAsync<SceneObject>(level.FeatureTemplate.key);
        var texts = loader.LoadAssetAsync<TextTable>(LevelContentCheck.TextTableKey);
        await Frames.Until(() => main.IsDone && texts.IsDone && (features?.IsDone ?? true));
        try
        {
            if (main.Result is null || texts.Result is null)
            {
                Report($"{_levelId} could not be checked", [main.OperationException?.Message ?? texts.OperationException?.Message ?? "its templates did not load"]);
                return;
            }

            var table = texts.Result;
            // The list is built in full here, before the finally block releases the templates and
            // the text table it was computed from.
            var problems = LevelValidator.Validate(level, main.Result, features?.Result, id => table.TryGet(id, out _)).Select(p => p.ToString()).ToList();
            foreach (var problem in problems)
            {
                Log.Warning(problem);
            }

            Log.Info($"{_levelId} reloaded ({Reloads}), {problems.Count} problem{(problems.Count == 1 ? string.Empty : "s")}.");
            Report($"{_levelId} reloaded with {problems.Count} problem{(problems.Count == 1 ? string.Empty : "s")}", problems);
        }
        finally
        {
            loader.Release(main);
            loader.Release(texts);
            if (features is not null)
            {
                loader.Release(features);
            }
        }
    }

    private void Report(string title, IReadOnlyList<string> lines)
    {
        // Kept even when there is no overlay to show the lines.
        LastProblems = lines;
        _overlay?.Show(title, lines);
    }

    private static void Copy(LevelInfo from, LevelInfo to)
    {
        // Values are handed over field by field, so the target object stays the same one for
        // whoever holds it.
        foreach (var field in SerializedFields.Of(typeof(LevelInfo)))
        {
            field.SetValue(to, field.GetValue(from));
        }
    }

    // A reference keeps the load it made; the level gets references of its own that load the new files.
    private static void Renew(LevelInfo level)
    {
        level.MainTemplate = new AddressableObject(level.MainTemplate.key);
        level.FeatureTemplate = new AddressableObject(level.FeatureTemplate.key);
        level.Thumbnail = new AddressableSprite(level.Thumbnail.key);
        level.DialogueAvatars = [.. level.DialogueAvatars.Select(a => new AddressableSprite(a.key))];
        level.Stage1Clips = [.. level.Stage1Clips.Select(c => new AddressableAudioClip(c.key))];
        level.Stage2Clips = [.. level.Stage2Clips.Select(c => new AddressableAudioClip(c.key))];
    }

    /// <summary>
    /// Maps file name to write time and length, looking at the level's own folder and not below it.
    /// A missing folder gives an empty map.
    /// </summary>
    private Dictionary<string, (DateTime, long)> Stamps()
    {
        var folder = Path.Combine(_contentRoot, LevelKeys.SourceRoot, _levelId);
        var stamps = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            return stamps;
        }

        foreach (var file in new DirectoryInfo(folder).EnumerateFiles())
        {
            // The name level.json has to match exactly, while the SVG extension may be in any
            // case: Map.SVG counts, Level.json does not.
            if (file.Name == "level.json" || file.Extension.Equals(".svg", StringComparison.OrdinalIgnoreCase))
            {
                stamps[file.Name] = (file.LastWriteTimeUtc, file.Length);
            }
        }

        return stamps;
    }

    /// <summary>
    /// The count check is needed because the lookup runs one way: {x} against {x, y} would find
    /// every pair of the first, but 1 is not 2.
    /// </summary>
    private static bool Same(IReadOnlyDictionary<string, (DateTime, long)> a, IReadOnlyDictionary<string, (DateTime, long)> b) =>
        a.Count == b.Count && a.All(pair => b.TryGetValue(pair.Key, out var other) && other == pair.Value);
}
