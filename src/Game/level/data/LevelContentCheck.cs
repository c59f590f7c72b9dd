/*
 * Checks a whole content folder from outside play and returns what it finds as a list of problems
 * instead of throwing on the first broken asset. Run starts a loader on a loop, loads the text
 * table and then takes the level assets in ordinal file order, loading each one's templates and
 * collectibles before validating it. Load turns a failed load into a problem and a null, and
 * StepUntil drives the loop by hand, since a load can only finish while the loop is stepped.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Level;

/// <summary>
/// Loads every level asset of a content folder with its templates and the text table, as the game would, and checks
/// each with <see cref="LevelValidator"/>. Loads finish on later frames, so it steps the current loop, or a loop of its
/// own when none runs (the command-line check); it is a tool, never called from play.
/// </summary>
public static class LevelContentCheck
{
    public const string LevelFolder = "Assets/Data/Levels";
    public const string TextTableKey = "Assets/Mls/Texts/zh-CN.table.json";
    // Loads read files off the loop; spinning yields to them and, past a few spins, sleeps a little each time.
    private const int MaxSpinsPerLoad = 50_000;

    /// <summary>
    /// The problems come grouped by level in file order, so the same content gives the same report.
    /// A folder without level assets gives an empty list.
    /// </summary>
    public static IReadOnlyList<ContentProblem> Run(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, LevelFolder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var problems = new List<ContentProblem>();
        // Made only when no loop is current, so a running loop is used and left undisposed. Locals
        // declared with using are disposed in reverse, so the loader goes before the loop it works
        // on.
        using var ownLoop = GameLoop.Current is null ? new GameLoop("LevelContentCheck") : null;
        ownLoop?.MakeCurrent();
        var loop = GameLoop.RequireCurrent;
        using var loader = new AssetLoader(new ContentSettings { ContentRoot = contentRoot, Converters = [.. GameAssets.Converters] }, GameAssets.CreateRegistry(), loop);
        var initialization = loader.InitializeAsync();
        StepUntil(loop, () => initialization.IsDone);
        var texts = Load<TextTable>(loop, loader, TextTableKey, TextTableKey, problems);
        // Maps each collectible id to the first level that lists it, across all levels of the run.
        var collectibleOwners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, "*.asset.json").Select(Path.GetFileName).Order(StringComparer.Ordinal))
        {
            var key = $"{LevelFolder}/{file}";
            if (Load<LevelInfo>(loop, loader, key, key, problems) is not { } level)
            {
                continue;
            }

            // Distinct keeps a level that lists an id twice from clashing with itself here;
            // LevelPlayerRules reports that case.
            foreach (var id in level.Collections.Distinct(StringComparer.Ordinal))
            {
                // With "coin" in levels A and B, A is read first and becomes the owner, and the
                // problem is filed against B's level.json, naming A.
                if (!collectibleOwners.TryAdd(id, level.ID))
                {
                    problems.Add(new ContentProblem($"Assets/Levels/{level.ID}/level.json", id,
                        $"[{LevelRules.CollectibleId}] the collectible id \"{id}\" is {collectibleOwners[id]}'s too; ids are unique across levels, or one of the two can never be found"));
                }
            }

            var main = Load<SceneObject>(loop, loader, level.MainTemplate.key, key, problems);
            // A level may have no close-ups: a blank key means none and is no problem, while a key
            // that fails to load is reported by Load.
            var features = string.IsNullOrWhiteSpace(level.FeatureTemplate.key) ? null : Load<SceneObject>(loop, loader, level.FeatureTemplate.key, key, problems);
            // Collectibles that fail to load are already reported and drop out here, so this list
            // can be shorter than the level's own.
            var collections = level.Collections
                .Select(id => Load<Selection.CollectionInfo>(loop, loader, $"Assets/Data/Collections/{id}.asset.json", key, problems))
                .OfType<Selection.CollectionInfo>().ToList();
            // Without the scene or the text table the rules would have nothing to judge; the
            // failed load already stands in the list.
            if (main is not null && texts is not null)
            {
                problems.AddRange(LevelValidator.Validate(level, main, features, id => texts.TryGet(id, out _), collections)
                    .Select(p => new ContentProblem(p.File.Length > 0 ? p.File : key, p.Element, $"[{p.Rule}] {p.Message}")));
            }
        }

        return problems;
    }

    /// <summary>
    /// Returns null exactly when it has added a problem, so callers skip a null without reporting
    /// again. The problem is filed under levelKey, the asset that named the key.
    /// </summary>
    private static T? Load<T>(GameLoop loop, AssetLoader loader, string key, string levelKey, List<ContentProblem> problems)
        where T : class
    {
        if (!ContentPaths.IsValidKey(key))
        {
            problems.Add(new ContentProblem(levelKey, string.Empty, $"\"{key}\" is not a content key"));
            return null;
        }

        var handle = loader.LoadAssetAsync<T>(key);
        StepUntil(loop, () => handle.IsDone);
        // Also reached when StepUntil ran out of spins: the handle has not succeeded and carries
        // no exception, hence the fallback message.
        if (handle.Status != OperationStatus.Succeeded || handle.Result is null)
        {
            var cause = handle.OperationException?.Message ?? "it did not finish loading";
            problems.Add(new ContentProblem(levelKey, string.Empty, $"\"{key}\" does not load: {cause}"));
            return null;
        }

        return handle.Result;
    }

    /// <summary>
    /// Returns without a word when the spins run out, so a load that hangs cannot hang the check.
    /// </summary>
    private static void StepUntil(GameLoop loop, Func<bool> done)
    {
        var spinner = default(SpinWait);
        for (var spin = 0; spin < MaxSpinsPerLoad && !done(); spin++)
        {
            loop.Step(HeadlessHost.DefaultDelta);
            spinner.SpinOnce(sleep1Threshold: 20);
        }
    }
}
