using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Sound;

/// <summary>Sound entries published with the downloadable content; they extend the sound catalogue.</summary>
public sealed class SoundManager_Remote : ScriptableAsset
{
    public List<SoundData> RemoteSoundList = [];

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }
}
