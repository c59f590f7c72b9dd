/*
 * Carries the message that Program.Main prints to stderr and shows in a window before it returns
 * exit code 3.
 */
namespace Tessamoor.App;

/// <summary>Another running game holds the data folder.</summary>
public sealed class GameAlreadyRunningException : Exception
{
    public GameAlreadyRunningException()
    {
    }

    public GameAlreadyRunningException(string message)
        : base(message)
    {
    }

    public GameAlreadyRunningException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
