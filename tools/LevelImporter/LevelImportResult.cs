namespace Tessamoor.LevelImporter;

/// <summary>One level's generated files and its collectible ids in index order.</summary>
public sealed record LevelImportResult(IReadOnlyList<GeneratedFile> Files, IReadOnlyList<string> CollectionIds);
