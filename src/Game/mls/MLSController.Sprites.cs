using System.Reactive.Linq;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Mls;

/// <summary>Pictures by language: the authored pictures are the Simplified Chinese ones.</summary>
public sealed partial class MLSController
{
    /// <summary>The current language's picture of that name once, or none; a picture that does not load is logged.</summary>
    public IObservable<Sprite?> GetMultiLanguageSprite(string spName)
    {
        // A language without a picture folder shows the authored pictures.
        var index = Languages.ToList().IndexOf(currentCulture);
        if (CurrentLanguage == SupportLanguageType.简体中文 || index < 0 || index >= multiLanguageSpriteFolder.Count)
        {
            return Observable.Return<Sprite?>(null);
        }

        var folder = multiLanguageSpriteFolder[index];
        return new AddressableSprite(folder + "/" + spName + ".png").LoadSprite().Do(sprite =>
        {
            if (sprite is null)
            {
                Log.Error(spName);
            }
        });
    }
}
