namespace Tessamoor.Game.Services;

/// <summary>Build settings of the platform bridge; the composition root may replace them before start-up.</summary>
public sealed class PlatformBridgeSettings
{
    public const string DefaultActivityClassName = "com.tessamoor.game.MyMainActivity";

    /// <summary>The standalone services' address; the program points it at the services it starts.</summary>
    public static readonly Uri DefaultStaticFileHost = new("http://127.0.0.1:5170/");

    /// <summary>Fully qualified class name of the application's main activity.</summary>
    public string ActivityClassName { get; init; } = DefaultActivityClassName;

    /// <summary>Base address of the static file host that serves the two legal documents.</summary>
    public Uri StaticFileHost { get; init; } = DefaultStaticFileHost;
}
