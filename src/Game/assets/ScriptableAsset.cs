using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Assets;

/// <summary>A data asset of the game: its set-up and tear-down run when the asset lifecycle loads and releases it.</summary>
public abstract class ScriptableAsset : DataAsset
{
    public abstract void OnLoadToMemory();

    public abstract void OnReleaseFromMemory();
}
