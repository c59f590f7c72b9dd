/*
 * Ties the sound and localization managers into start-up by filling in partial methods of the
 * manager. RequireSet stops a step with an exception naming the field when a manager is not set.
 */
using System.Reactive;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Core;

/// <summary>The game manager's sound and localization managers.</summary>
public partial class GameManager
{
    public SoundManager? soundManager;
    public MLSController? mlsController;

    /// <summary>The picture of the current language for a sprite name, or none.</summary>
    public IObservable<Sprite?> GetMultiLanguageSprite(string spName) => GameManagerLink.GetMultiLanguageSprite(spName);

    partial void InitializeLocalization()
    {
        RequireSet(mlsController, nameof(mlsController)).Initialize();
        // GameManagerLink receives the text lookup and the ready signal only after the
        // localization manager has initialized.
        GameManagerLink.GetMls = GetMls;
        GameManagerLink.OnInitFinish = OnInitFinish;
    }

    /// <summary>
    /// Falls back to the controller's own instance while the field is unset; with neither, text
    /// becomes null.
    /// </summary>
    partial void LookUpLocalized(string id, ref string? text) => text = (mlsController ?? MLSController.Instance)?.GetString(id);

    partial void InitializeSound() => RequireSet(soundManager, nameof(soundManager)).Initialize();

    partial void StartManagerRemoteLoads(List<IObservable<Unit>> loads)
    {
        // StartLoadRemoteAssets merges the listed loads, so a failure of either one fails stage 3.
        loads.Add(RequireSet(soundManager, nameof(soundManager)).LoadRemoteAssets());
        loads.Add(RequireSet(mlsController, nameof(mlsController)).LoadRemoteAssets());
    }

    private static T RequireSet<T>(T? manager, string field)
        where T : class =>
        manager ?? throw new InvalidOperationException($"The game manager's {field} is not set in the first scene.");
}
