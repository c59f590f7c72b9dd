namespace Tessamoor.Engine.Content;

/// <summary>A content file that could not be read, fetched or trusted; the message is the cause.</summary>
internal sealed class ContentFileException(string message, Exception? inner = null) : Exception(message, inner);
