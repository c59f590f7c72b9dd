namespace Tessamoor.Game.Services.Analytics;

/// <summary>The back-ends an event is meant for; an adapter passes on only the events that name its own.</summary>
[Flags]
public enum AnalyticsBackends
{
    None = 0,
    Umeng = 1,
    Adjust = 2,
    Firebase = 4,
    Reyun = 8,

    /// <summary>The only back-end the game sends to, and the one the analytics adapter accepts.</summary>
    Custom = 16,
}
