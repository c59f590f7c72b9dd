namespace Tessamoor.Engine.Platform;

/// <summary>A class or member the game asked the class bridge for does not exist, or has another type.</summary>
public sealed class ClassBridgeException : Exception
{
    public ClassBridgeException()
    {
    }

    public ClassBridgeException(string message)
        : base(message)
    {
    }

    public ClassBridgeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
