namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>Told once, from the SDK's thread, whether the SDK started.</summary>
public interface ATSDKInitListener
{
    void initSuccess();

    void initFail(string message);
}
