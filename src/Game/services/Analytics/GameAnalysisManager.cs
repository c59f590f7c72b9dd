using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Services.Analytics;

/// <summary>
/// Where game code reports player actions. Each event carries the bit set of the back-ends it is meant for; the
/// adapters that subscribed decide what to pass on. Analytics never disturbs the game.
/// </summary>
public static class GameAnalysisManager
{
    public const int KEY_UMENG = 1;
    public const int KEY_ADJUST = 2;
    public const int KEY_FIREBASE = 4;
    public const int KEY_REYUN = 8;
    public const int KEY_CUSTOM = 16;
    public const string CHANNEL = "TAPTAP";

    static GameAnalysisManager()
    {
        StaticState.Register(nameof(GameAnalysisManager), () => OnEventSend = null);
    }

    public static event Action<int, string, Dictionary<string, object>?>? OnEventSend;

    public static void SendEvent(int type, string eventName) => SendEvent(type, eventName, null);

    public static void SendEvent(int type, string eventName, Dictionary<string, object>? param)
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
