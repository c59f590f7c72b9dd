using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Assets;

/// <summary>A data asset of the game: its set-up and tear-down run when the asset lifecycle loads and releases it.</summary>
public abstract class ScriptableAsset : EngineObject
{
    public abstract void OnLoadToMemory();

    public abstract void OnReleaseFromMemory();
}
