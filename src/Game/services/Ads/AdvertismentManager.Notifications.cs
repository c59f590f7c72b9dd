namespace Tessamoor.Game.Services.Ads;

/// <summary>What adapters report, always on the main loop.</summary>
public static partial class AdvertismentManager
{
    public static void OnRVShow(string place) => AdBackgroundMusic.Pause();

    /// <summary>A reward earned while the video still shows waits for the close, so it runs after the music resumes.</summary>
    public static void OnRVReward(string place)
    {
        // Taken out so that a repeated report cannot grant the reward twice.
        if (!rvRewardCallbackDic.Remove(place, out var reward) || reward is null)
        {
            return;
        }

        if (rvFinishCallbackDic.TryGetValue(place, out var close))
        {
            rvFinishCallbackDic[place] = close + reward;
        }
        else
        {
            reward();
        }
    }

    public static void OnRVClose(string place)
    {
        AdBackgroundMusic.Resume();

        // A reward reported after the close belongs to no video any more.
        rvRewardCallbackDic.Remove(place);
        if (rvFinishCallbackDic.Remove(place, out var close))
        {
            close?.Invoke();
        }
    }

    public static void OnFVShow(string place)
    {
    }

    public static void OnBannerShow(string place)
    {
    }
}
