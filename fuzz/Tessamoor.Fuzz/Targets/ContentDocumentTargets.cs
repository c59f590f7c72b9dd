using Tessamoor.Engine.Content;
using Tessamoor.Game.Core;

namespace Tessamoor.Fuzz.Targets;

/// <summary>
/// The content loader's reading of template and data asset documents with every type the game registers. A broken
/// document is reported as a list of problems; nothing may throw.
/// </summary>
internal static class ContentDocumentTargets
{
    public static FuzzTarget Template { get; } = new(
        "template",
        "object templates: the node tree, transforms, components and their fields",
        input => Build(ContentKind.Template, "Fuzz/Fuzz.template.json", input),
        tree => tree.Files(Path.Combine(tree.Content, "Assets"), ".template.json"));

    public static FuzzTarget DataAsset { get; } = new(
        "data-asset",
        "data assets: the registered type, the name and the fields",
        input => Build(ContentKind.DataAsset, "Fuzz/Fuzz.asset.json", input),
        tree => tree.Files(Path.Combine(tree.Content, "Assets"), ".asset.json"));

    private static void Build(ContentKind kind, string key, ReadOnlySpan<byte> input)
    {
        // Without a catalogue every asset key is taken and reads as none: the second reading runs on any document.
        using var build = DocumentBuild.Start(key, kind, input.ToArray(), GameAssets.Registry, catalog: null);
        if (!build.Context.HasProblems)
        {
            build.Finish(build.Collector);
        }
    }
}
