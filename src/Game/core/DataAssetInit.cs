using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Core;

/// <summary>A data asset whose set-up runs when it is loaded into memory.</summary>
public abstract class DataAssetInit : ScriptableAsset
{
    protected abstract void Init();

    public override void OnLoadToMemory()
    {
        try
        {
            Init();
        }
        catch (Exception ex)
        {
            Log.Error(Name, this);
            Log.Exception(ex, this);
            throw;
        }
    }

    public override void OnReleaseFromMemory()
    {
    }
}

/// <summary>A data asset holding an authored list, such as the levels or the collectibles.</summary>
public abstract class DataCollectionBase<T> : DataAssetInit
{
    public List<T> dataList = [];
}
