/*
 * Gathers the fuzz targets in one fixed list and finds one by its exact, case-sensitive name,
 * listing the valid names when there is no match.
 */
using Tessamoor.Fuzz.Targets;

namespace Tessamoor.Fuzz;

internal static class FuzzTargets
{
    /// <summary>
    /// Filled once, when the class is initialized; Named finds only targets entered here.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        SaveTargets.File,
        SaveTargets.Content,
        RemoteConfigurationTarget.Target,
        ContentDocumentTargets.Template,
        ContentDocumentTargets.DataAsset,
        LevelFileTarget.Target,
        RealNameTargets.Body,
        RealNameTargets.Request,
        AnalyticsBatchTarget.Target,
    ];

    /// <exception cref="ArgumentException">No target has that name.</exception>
    public static FuzzTarget Named(string name) =>
        All.FirstOrDefault(t => t.Name == name)
        ?? throw new ArgumentException($"No fuzz target \"{name}\"; the targets are {string.Join(", ", All.Select(t => t.Name))}.", nameof(name));
}
