using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Flow;

/// <summary>Groups node assets for authoring; it does nothing at run time.</summary>
public sealed class NodeDataCollection : ScriptableAsset
{
    public List<NodeData?> _dataList = [];

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }
}
