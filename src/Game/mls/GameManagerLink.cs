using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Mls;

/// <summary>
/// The game manager's lookups that localized texts and pictures go through; the game manager sets them at start-up.
/// Until then the game-wide rules apply directly to the controller, and the readiness never arrives, so no picture
/// is swapped.
/// </summary>
public static class GameManagerLink
{
    private static Func<string, string> getMls = TextOfController;
    private static Func<string, IObservable<Sprite?>> getMultiLanguageSprite = FromController;
    private static IObservable<bool> onInitFinish = Observable.Never<bool>();

    static GameManagerLink()
    {
        StaticState.Register(nameof(GameManagerLink), () =>
        {
            getMls = TextOfController;
            getMultiLanguageSprite = FromController;
            onInitFinish = Observable.Never<bool>();
        });
    }

    public static Func<string, string> GetMls
    {
        get => getMls;
        set => getMls = value ?? TextOfController;
    }

    public static Func<string, IObservable<Sprite?>> GetMultiLanguageSprite
    {
        get => getMultiLanguageSprite;
        set => getMultiLanguageSprite = value ?? FromController;
    }

    /// <summary>The game manager's readiness: true once, then completion.</summary>
    public static IObservable<bool> OnInitFinish
    {
        get => onInitFinish;
        set => onInitFinish = value ?? Observable.Never<bool>();
    }

    private static string TextOfController(string id) => MissingText.OrId(MLSController.Instance?.GetString(id), id);

    private static IObservable<Sprite?> FromController(string spName) =>
        MLSController.Instance?.GetMultiLanguageSprite(spName) ?? Observable.Return<Sprite?>(null);
}
