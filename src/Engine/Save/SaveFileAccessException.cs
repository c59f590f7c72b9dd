namespace Tessamoor.Engine.Save;

/// <summary>
/// A save file exists but could not be opened or read (permission denied, an I/O error). Its content is
/// unknown, not damaged: it must be left as it is and never written over.
/// </summary>
public sealed class SaveFileAccessException : Exception
{
    public SaveFileAccessException()
    {
    }

    public SaveFileAccessException(string message)
        : base(message)
    {
    }

    public SaveFileAccessException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public string? FilePath { get; private init; }

    /// <summary>The error for <paramref name="path"/>, with the system's reason.</summary>
    public static SaveFileAccessException Opening(string path, Exception cause) =>
        new($"The save file '{path}' cannot be opened ({cause.Message}).", cause) { FilePath = path };
}
