/*
 * Turns one level id into slash-separated content keys: Source for the authored input, Prefab and
 * the members built on it for the generated files. For the id "Bay", Layer("sky") gives
 * "Assets/Prefab/Level/Bay/layer-sky.svg".
 */
namespace Tessamoor.LevelImporter;

/// <summary>Where a level's sources are and where its generated files go, as content keys.</summary>
public sealed record LevelKeys(string LevelId)
{
    public const string GeneratedRoot = "Assets/Prefab/Level";
    public const string DataRoot = "Assets/Data/Levels";
    public const string SourceRoot = "Assets/Levels";

    public string Source(string file) => $"{SourceRoot}/{LevelId}/{file}";

    public string Prefab(string file) => $"{GeneratedRoot}/{LevelId}/{file}";

    public string MainTemplate => Prefab("Main.template.json");

    public string FeatureTemplate => Prefab("Features.template.json");

    public string FinishTimeline => Prefab("finish.timeline.json");

    public string Layer(string layer) => Prefab($"layer-{layer}.svg");

    public string Element(string id) => Prefab($"elements/{id}.svg");

    public string Icon(string id) => Prefab($"icons/{id}.svg");

    public string ActionNode(string id) => Prefab($"nodes/{id}.asset.json");

    public string FeatureBackground(string name) => Prefab($"features/{name}.svg");

    /// <summary>
    /// Unlike the Prefab keys, this one has no folder per level: the id is the file name, as in
    /// "Assets/Data/Levels/Bay.asset.json".
    /// </summary>
    public string LevelAsset => $"{DataRoot}/{LevelId}.asset.json";
}
