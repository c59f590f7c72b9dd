using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Mls;

/// <summary>Text tables published with the downloadable content; they add ids to the localized texts.</summary>
public sealed class MLSController_Remote : ScriptableAsset
{
    public List<ExcelFileData> targetExcels = [];

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }
}
