/*
 * Turns the collectibles of the level files into the game's data assets. For each level, Write
 * checks the collectibles and yields one CollectionInfo file apiece; Manager then takes the ids
 * from all levels and builds the single registry that points to those files. Both get the path
 * from Key, so the registry's references match the files written. Bad input stops the import with
 * a message that names the level.
 */
using System.Text.Json.Nodes;
using Tessamoor.Game.Core;
using Tessamoor.Game.Selection;

namespace Tessamoor.LevelImporter;

/// <summary>The collectible data assets of every level and the registry that lists them all, in level order.</summary>
public static class CollectionAssets
{
    public const string Root = "Assets/Data/Collections";
    public const string ManagerKey = "Assets/Data/CollectionInfoManager.asset.json";

    public static string Key(string id) => $"{Root}/{id}.asset.json";

    /// <summary>A level's collectibles in <c>CollectionIndex</c> order, the order of its <c>Collections</c> list.</summary>
    public static List<CollectibleFile> OfLevel(LevelFile level) =>
        [.. level.Collectibles.Concat(level.Features.SelectMany(f => f.Collectibles)).OrderBy(c => c.Index)];

    /// <summary>
    /// This is an iterator: nothing is checked until the result is enumerated, and the files of
    /// earlier collectibles are handed out before a later bad one throws.
    /// </summary>
    public static IEnumerable<GeneratedFile> Write(LevelFile level, LevelKeys keys)
    {
        foreach (var collectible in OfLevel(level))
        {
            // An icon may be left out or repeat the element's id; any other name is refused,
            // because the icon key below is built from the element alone.
            if (!string.IsNullOrEmpty(collectible.Icon) && collectible.Icon != collectible.Element)
            {
                throw new LevelImportException($"{level.Id}/level.json: collectible \"{collectible.Id}\" names the icon \"{collectible.Icon}\"; its icon is cut from its own element \"{collectible.Element}\", so leave \"icon\" out or give that id.");
            }

            if (!IsId(collectible.Id))
            {
                throw new LevelImportException($"{level.Id}/level.json: collectible \"{collectible.Element}\" has the id \"{collectible.Id}\"; ids are letters and digits (its save key and file name).");
            }

            // The field names come from nameof, so renaming a CollectionInfo member changes the
            // written JSON with it.
            var fields = new JsonObject
            {
                [nameof(CollectionInfo.ID)] = collectible.Id,
                [nameof(CollectionInfo.Name)] = Json.Text(collectible.Name),
                [nameof(CollectionInfo.Description)] = Json.Text(collectible.Description),
                [nameof(CollectionInfo.LocationTip)] = Json.Text(collectible.LocationTip),
                [nameof(CollectionInfo.Icon)] = Json.Key(keys.Icon(collectible.Element)),
            };
            yield return new GeneratedFile(Key(collectible.Id), Json.Write(new JsonObject
            {
                ["type"] = nameof(CollectionInfo),
                ["name"] = collectible.Id,
                ["fields"] = fields,
            }));
        }
    }

    /// <summary>The registry; an id used by two collectibles would make one of them unreachable, so it stops the import.</summary>
    public static GeneratedFile Manager(IEnumerable<(string Level, string Id)> collectibles)
    {
        // Remembers which level first used each id, so the error can name both levels. The
        // comparison is ordinal: "Coin" and "coin" count as two ids.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var list = new JsonArray();
        foreach (var (level, id) in collectibles)
        {
            if (!seen.TryAdd(id, level))
            {
                throw new LevelImportException($"{level}/level.json: the collectible id \"{id}\" is already used by {seen[id]}; ids are unique across levels.");
            }

            // References are added in the order the caller gives, which becomes the order of the
            // registry.
            list.Add(Json.Asset(Key(id)));
        }

        return new GeneratedFile(ManagerKey, Json.Write(new JsonObject
        {
            ["type"] = nameof(CollectionInfoManager),
            ["name"] = nameof(CollectionInfoManager),
            ["fields"] = new JsonObject { [nameof(DataCollectionBase<CollectionInfo>.dataList)] = list },
        }));
    }

    /// <summary>
    /// The length test is needed because All is true for an empty string. Only ASCII passes, so
    /// "coin1" is accepted and "coin-1" or a Chinese name is not, which keeps path separators out
    /// of Key.
    /// </summary>
    private static bool IsId(string id) => id.Length > 0 && id.All(char.IsAsciiLetterOrDigit);
}
