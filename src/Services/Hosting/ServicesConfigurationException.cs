namespace Tessamoor.Services.Hosting;

/// <summary>The settings cannot run the servers; the message says which setting and why.</summary>
public sealed class ServicesConfigurationException : Exception
{
    public ServicesConfigurationException()
    {
    }

    public ServicesConfigurationException(string message)
        : base(message)
    {
    }

    public ServicesConfigurationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
