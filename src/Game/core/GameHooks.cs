using Tessamoor.Engine.Loop;

namespace Tessamoor.Game.Core;

/// <summary>The game's work for the engine's after-first-scene hook.</summary>
public static class GameHooks
{
    public static void Install(GameLoop loop)
    {
        Tutorial.TutorialLayers.Define();
        loop.AddAfterFirstSceneLoad(MainThreadDispatcher.CheckInstance);
        loop.AddAfterFirstSceneLoad(UI.TransformWorldPositionLinker.init);

        // The platform bridge before the ad adapter: the banner request reads its banner size.
        loop.AddAfterFirstSceneLoad(Services.PlatformBridgeStartup.Run);
        loop.AddAfterFirstSceneLoad(Services.Ads.AdvertismentManager.Init);
        loop.AddAfterFirstSceneLoad(Services.Ads.TopOnAdvertisementManager.InitSDK);
        loop.AddAfterFirstSceneLoad(Services.Analytics.MyUmengSDKController.InitSDK);
    }
}
