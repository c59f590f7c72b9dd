using System.Reactive.Linq;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Mls;

/// <summary>Pictures by language: the authored pictures are the Simplified Chinese ones.</summary>
public sealed partial class MLSController
{
    /// <summary>The current language's picture of that name once, or none (a failed load is logged).</summary>
    public IObservable<Sprite?> GetMultiLanguageSprite(string spName)
    {
        if (CurrentLanguage == SupportLanguageType.简体中文)
        {
            return Observable.Return<Sprite?>(null);
        }

        return Observable.Defer(() =>
        {
            var folder = multiLanguageSpriteFolder[languageOrder.IndexOf(CurrentLanguage)];
            return MlsAssetLoading.Load<Sprite>(folder + "/" + spName + ".png");
        })
            .Select(sprite => (Sprite?)sprite)
            .Catch<Sprite?, Exception>(ex =>
            {
                Log.Error(spName);
                Log.Exception(ex);
                return Observable.Return<Sprite?>(null);
            });
    }
}
