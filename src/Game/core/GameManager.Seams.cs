using Tessamoor.Engine.Net;

namespace Tessamoor.Game.Core;

public partial class GameManager
{
    private static HttpService? ownHttp;

    /// <summary>Read by the remote step.</summary>
    public static GameManagerSettings Settings { get; set; } = new();

    /// <summary>
    /// Asks the level manager to enter the tutorial level; true when it did. The level subsystem installs itself
    /// here; until then there is no tutorial level to enter.
    /// </summary>
    public static Func<bool> EnterTutorialLevel { get; set; } = NoTutorialLevel;

    private static HttpService HttpOf(GameManagerSettings settings) => settings.Http ?? (ownHttp ??= new HttpService());

    private static bool NoTutorialLevel() => false;
}
