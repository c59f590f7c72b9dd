using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine;

namespace Tessamoor.Game.Assets;

public sealed partial class SceneInfoManager
{
    public const float BackTransitionSeconds = 0.3f;
    public const string BackBannerPlacement = "EnterLevel";

    /// <summary>
    /// The loading panel's colour transition: covers the screen with the colour over the seconds and signals when it
    /// has. The panel installs itself here; until then the screen counts as covered at once.
    /// </summary>
    public static Func<Color, float, IObservable<Unit>> ShowTransitionType2 { get; set; } = CoveredAtOnce;

    /// <summary>Hides the banner advertisement of a placement: the ad manager's, unless a test puts its own here.</summary>
    public static Action<string> HideBanner { get; set; } = Services.Ads.AdvertismentManager.HideBanner;

    /// <summary>Goes to the current scene's back scene behind a short black transition; nothing without one.</summary>
    public static void BackScene()
    {
        if (CurrentScene?.backScene is null)
        {
            return;
        }

        ShowTransitionType2(new Color(0, 0, 0, 1), BackTransitionSeconds).Take(1).Subscribe(_ =>
        {
            // The scene may have changed while the screen was being covered.
            if (CurrentScene?.backScene is { } back)
            {
                EnterScene(back);
            }

            HideBanner(BackBannerPlacement);
        });
    }

    private static IObservable<Unit> CoveredAtOnce(Color color, float seconds) => Observable.Return(Unit.Default);

    private static void ResetBackSceneHooks()
    {
        ShowTransitionType2 = CoveredAtOnce;
        HideBanner = Services.Ads.AdvertismentManager.HideBanner;
    }
}
