using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Services.Analytics;

/// <summary>
/// Where game code reports player actions. Each event carries the bit set of the back-ends it is meant for; the
/// adapters that subscribed decide what to pass on. Analytics never disturbs the game.
/// </summary>
public static class GameAnalysisManager
{
    public const AnalyticsBackends KEY_UMENG = AnalyticsBackends.Umeng;
    public const AnalyticsBackends KEY_ADJUST = AnalyticsBackends.Adjust;
    public const AnalyticsBackends KEY_FIREBASE = AnalyticsBackends.Firebase;
    public const AnalyticsBackends KEY_REYUN = AnalyticsBackends.Reyun;
    public const AnalyticsBackends KEY_CUSTOM = AnalyticsBackends.Custom;
    public const string CHANNEL = "TAPTAP";

    static GameAnalysisManager()
    {
        StaticState.Register(nameof(GameAnalysisManager), () => OnEventSend = null);
    }

    public static event Action<AnalyticsBackends, string, Dictionary<string, object>?>? OnEventSend;

    public static void SendEvent(AnalyticsBackends type, string eventName) => SendEvent(type, eventName, null);

    public static void SendEvent(AnalyticsBackends type, string eventName, Dictionary<string, object>? param)
    {
        try
        {
            OnEventSend?.Invoke(type, eventName, param);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, nameof(SendEvent));
        }
    }
}
