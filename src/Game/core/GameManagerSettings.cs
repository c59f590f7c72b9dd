using Tessamoor.Engine.Net;

namespace Tessamoor.Game.Core;

/// <summary>Build settings of the start-up's remote configuration fetch; a part of <see cref="GameSettings"/>.</summary>
public sealed class GameManagerSettings
{
    /// <summary>The static file host of the remote configuration; none means the platform bridge's host.</summary>
    public Uri? StaticFileHost { get; init; }

    /// <summary>The client of the remote configuration fetch; none means one of the game manager's own.</summary>
    public HttpService? Http { get; init; }

    public override string ToString() => $"GameManagerSettings({StaticFileHost?.ToString() ?? "the platform bridge's static file host"})";
}
