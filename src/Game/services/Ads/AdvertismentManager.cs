using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Services.Ads;

/// <summary>
/// The only door game code uses for ads: readiness, show requests by place, and the reward and close callbacks.
/// It knows no ad network; adapters register their queries and actions and report back through the notifications.
/// </summary>
public static partial class AdvertismentManager
{
    public static readonly Dictionary<string, Action?> rvRewardCallbackDic = [];
    public static readonly Dictionary<string, Action?> rvFinishCallbackDic = [];

    static AdvertismentManager()
    {
        StaticState.Register(nameof(AdvertismentManager), () =>
        {
            RVReadyFunc = null;
            FVReadyFunc = null;
            BannerReadyFunc = null;
            ShowRVAction = null;
            ShowFVAction = null;
            ShowBannerAction = null;
            HideBannerAction = null;
            rvRewardCallbackDic.Clear();
            rvFinishCallbackDic.Clear();
        });
    }

    public static event Func<bool>? RVReadyFunc;

    public static event Func<bool>? FVReadyFunc;

    public static event Func<bool>? BannerReadyFunc;

    public static event Action<string>? ShowRVAction;

    public static event Action<string>? ShowFVAction;

    public static event Action<string>? ShowBannerAction;

    public static event Action<string>? HideBannerAction;

    // A multicast query answers with its last handler's result.
    public static bool RVReady => RVReadyFunc?.Invoke() ?? false;

    public static bool FVReady => FVReadyFunc?.Invoke() ?? false;

    public static bool BannerReady => BannerReadyFunc?.Invoke() ?? false;

    /// <summary>Start-up: no callbacks are waiting.</summary>
    public static void Init()
    {
        rvRewardCallbackDic.Clear();
        rvFinishCallbackDic.Clear();
    }

    /// <summary>With no video ready nothing happens and neither callback is ever called.</summary>
    public static void ShowRV(Action? onReward, Action? onClose, string place)
    {
        if (!RVReady)
        {
            return;
        }

        ShowRVAction?.Invoke(place);

        // Stored even when absent: the close entry is what makes a reward wait for the close.
        rvRewardCallbackDic[place] = onReward;
        rvFinishCallbackDic[place] = onClose;
    }

    public static void ShowFV(string place)
    {
        if (FVReady)
        {
            ShowFVAction?.Invoke(place);
        }
    }

    public static void ShowBanner(string place)
    {
        if (BannerReady)
        {
            ShowBannerAction?.Invoke(place);
        }
    }

    public static void HideBanner(string place) => HideBannerAction?.Invoke(place);

    /// <summary>For the life of the button, each click shows a video for the place when one is ready.</summary>
    public static void RegisterAsRVButton(Button _button, Action? onReward, string place)
    {
        ArgumentNullException.ThrowIfNull(_button);
        _button.OnClickAsObservable().Subscribe(_ => ShowRV(onReward, null, place)).AddTo(_button);
    }
}
