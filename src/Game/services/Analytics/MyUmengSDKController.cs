/*
 * Connects the game's event hub to the analytics SDK. InitSDK subscribes to the hub and starts the
 * SDK; from then on each SendEvent runs OnEventSend on the caller's thread, which filters by
 * back-end and turns parameter values into text. A state reset undoes both steps.
 */
using System.Globalization;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Services.Analytics;

/// <summary>The analytics back-end adapter: passes the events meant for the custom back-end to the analytics SDK.</summary>
public static class MyUmengSDKController
{
    /// <summary>
    /// Set once the start call returns, even if the SDK rejected the app key.
    /// </summary>
    public static bool initialized;

    static MyUmengSDKController()
    {
        StaticState.Register(nameof(MyUmengSDKController), () =>
        {
            GameAnalysisManager.OnEventSend -= OnEventSend;
            initialized = false;
        });
    }

    /// <summary>Start-up, once, after the first scene.</summary>
    public static void InitSDK()
    {
        // A second call without a reset between would subscribe twice and record each event twice.
        GameAnalysisManager.OnEventSend += OnEventSend;
        Umeng.Analytics.StartWithAppKeyAndChannelId(GameSettings.Current.Analytics.AppKey, GameAnalysisManager.CHANNEL);
        initialized = true;
    }

    private static void OnEventSend(AnalyticsBackends type, string eventName, Dictionary<string, object>? param)
    {
        // Tests one bit: Custom | Adjust (18) passes, Adjust alone (2) does not.
        if (!type.HasFlag(GameAnalysisManager.KEY_CUSTOM) || !initialized)
        {
            return;
        }

        Log.Info("Umeng Event Send");
        if (param is null)
        {
            Umeng.Analytics.Event(eventName);
            return;
        }

        var attributes = new Dictionary<string, string>(param.Count);
        foreach (var (key, value) in param)
        {
            // Invariant culture keeps 1.5 as "1.5" whatever the system language; null becomes
            // empty text.
            attributes[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        }

        Umeng.Analytics.Event(eventName, attributes);
    }
}
