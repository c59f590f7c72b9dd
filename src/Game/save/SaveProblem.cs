namespace Tessamoor.Game.Save;

/// <summary>What keeps the store from its file.</summary>
public enum SaveProblemKind
{
    /// <summary>The file is there but could not be opened: it is left untouched and nothing is written this run.</summary>
    CannotRead,

    /// <summary>Writing failed (a full disk, a read-only folder); the store keeps retrying.</summary>
    CannotWrite,
}

/// <summary>A save problem the player is told about: the text on screen and the cause for the log.</summary>
public sealed record SaveProblem(SaveProblemKind Kind, string PlayerText, string Cause)
{
    internal static SaveProblem CannotRead(string path, Exception cause) => new(
        SaveProblemKind.CannotRead,
        $"无法读取存档（{Reason(cause)}）。存档保持原样，本次游戏的进度不会保存。",
        $"The save file \"{path}\" cannot be opened ({cause.Message}); it is left untouched and nothing is saved this run.");

    internal static SaveProblem CannotWrite(string path, Exception cause) => new(
        SaveProblemKind.CannotWrite,
        $"无法保存进度（{Reason(cause)}）。游戏会继续尝试保存。",
        $"The save file \"{path}\" could not be written ({cause.Message}); the store keeps retrying.");

    private const int LinuxNoSpace = 28;
    private const int WindowsDiskFull = 0x70;
    private const int WindowsHandleDiskFull = 0x27;

    /// <summary>A short reason in the player's words.</summary>
    internal static string Reason(Exception cause) => cause switch
    {
        UnauthorizedAccessException => "没有读写权限",
        IOException io when IsDiskFull(io) => "磁盘空间已满",
        Engine.Save.SaveFileAccessException { InnerException: { } inner } => Reason(inner),
        _ => "读写出错",
    };

    internal static bool IsDiskFull(IOException error) =>
        (error.HResult & 0xFFFF) is LinuxNoSpace or WindowsDiskFull or WindowsHandleDiskFull
        || error.Message.Contains("No space left", StringComparison.Ordinal);
}
