using Tessamoor.Engine.Loop;

namespace Tessamoor.Game.Core;

/// <summary>The game's work for the engine's after-first-scene hook.</summary>
public static class GameHooks
{
    public static void Install(GameLoop loop)
    {
        loop.AddAfterFirstSceneLoad(MainThreadDispatcher.CheckInstance);
        loop.AddAfterFirstSceneLoad(UI.TransformWorldPositionLinker.init);
        loop.AddAfterFirstSceneLoad(Services.Ads.AdvertismentManager.Init);
        loop.AddAfterFirstSceneLoad(Services.Ads.TopOnAdvertisementManager.InitSDK);
        loop.AddAfterFirstSceneLoad(Services.Analytics.MyUmengSDKController.InitSDK);
    }
}
