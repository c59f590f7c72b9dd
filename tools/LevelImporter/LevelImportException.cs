namespace Tessamoor.LevelImporter;

/// <summary>A level's files are not importable; the message names the file and what is wrong.</summary>
public sealed class LevelImportException(string message) : Exception(message);
