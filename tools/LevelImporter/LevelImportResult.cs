namespace Tessamoor.LevelImporter;

/// <summary>One level's generated files, its collectible ids in index order and the hit boxes of its tappable elements.</summary>
public sealed record LevelImportResult(IReadOnlyList<GeneratedFile> Files, IReadOnlyList<string> CollectionIds, IReadOnlyList<TapTarget> Targets);

/// <summary>
/// A tappable element as imported: the art it is drawn in, what it is, its hit box in design units and whether that box
/// is only the element's decoration (nothing of its own is drawn).
/// </summary>
public sealed record TapTarget(string ArtFile, string Element, string What, PixelBox HitBox, bool OnlyDecoration);
