namespace Tessamoor.Engine.Content;

/// <summary>A content file that could not be read, fetched or trusted; the message is the cause.</summary>
internal sealed class ContentFileException(string message, Exception? inner = null, bool transfer = false) : Exception(message, inner)
{
    /// <summary>The file did not arrive from the content server, as opposed to one that was read and broke a rule.</summary>
    public bool Transfer { get; } = transfer;
}
