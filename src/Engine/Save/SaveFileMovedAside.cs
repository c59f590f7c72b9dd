namespace Tessamoor.Engine.Save;

/// <summary>Where <see cref="SaveFile.MoveAside"/> put an unreadable file and its backup.</summary>
public sealed record SaveFileMovedAside(string FilePath, string? BackupPath);
