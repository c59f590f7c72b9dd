namespace Tessamoor.LevelImporter;

/// <summary>One output file, by its path under the content folder (which is also its content key).</summary>
public sealed record GeneratedFile(string Path, string Text);
