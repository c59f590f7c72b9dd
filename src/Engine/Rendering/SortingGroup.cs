using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>Sorts everything below its object as one unit at its own layer and order; inside, children sort among themselves.</summary>
public sealed class SortingGroup : Behaviour
{
    [SerializeField]
    private string _sortingLayerName = SortingLayers.Default;

    [SerializeField]
    private int _sortingOrder;

    private SortingLayerValueCache _layerValue;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            var name = value ?? SortingLayers.Default;
            if (!string.Equals(name, _sortingLayerName, StringComparison.Ordinal))
            {
                SceneChangeCounter.Bump();
            }

            _sortingLayerName = name;
        }
    }

    public int SortingLayerValue => _layerValue.ValueOf(_sortingLayerName);

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                SceneChangeCounter.Bump();
            }

            _sortingOrder = value;
        }
    }

    /// <summary>The enabled group highest up the object's ancestors (itself included): the one that places it among the rest.</summary>
    public static SortingGroup? OutermostOf(SceneObject obj)
    {
        SortingGroup? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<SortingGroup>();
            if (group is not null && group.IsActiveAndEnabled)
            {
                found = group;
            }
        }

        return found;
    }
}
