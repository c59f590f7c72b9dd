namespace Tessamoor.Engine.Save;

/// <summary>A save file exists but cannot be read: it is damaged or was written under another password.</summary>
public sealed class SaveFileCorruptException : Exception
{
    public SaveFileCorruptException()
    {
    }

    public SaveFileCorruptException(string message)
        : base(message)
    {
    }

    public SaveFileCorruptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SaveFileCorruptException(string path, string reason, Exception? innerException = null)
        : base($"The save file '{path}' cannot be read ({reason}): it is damaged or was written with another password.", innerException)
    {
        FilePath = path;
    }

    public string? FilePath { get; }
}
