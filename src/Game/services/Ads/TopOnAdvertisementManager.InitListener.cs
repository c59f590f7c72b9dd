using Tessamoor.Engine.Logging;
using Tessamoor.Game.Services.Ads.StandIn;

namespace Tessamoor.Game.Services.Ads;

public static partial class TopOnAdvertisementManager
{
    /// <summary>Only logs the outcome of the SDK's start; nothing else depends on it.</summary>
    public sealed class InitListener : ATSDKInitListener
    {
        public void initSuccess() => Log.Info("Developer Develop callback SDK initSuccess");

        public void initFail(string message) => Log.Error("Developer callback SDK initFail:" + message);
    }
}
