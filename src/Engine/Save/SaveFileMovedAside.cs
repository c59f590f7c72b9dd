namespace Tessamoor.Engine.Save;

/// <summary>Where <see cref="SaveFile.MoveAside"/> put an unreadable file and its backup (null: there was none).</summary>
public sealed record SaveFileMovedAside(string? FilePath, string? BackupPath);
