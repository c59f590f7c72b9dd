using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// A shape that renderers with a mask interaction show inside or outside of. With a custom range it acts only on
/// renderers sorted above the back limit and up to the front limit.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    [SerializeField]
    private Sprite? _sprite;

    [SerializeField]
    private float _alphaCutoff = 0.2f;

    [SerializeField]
    private bool _isCustomRangeActive;

    [SerializeField]
    private string _frontSortingLayerName = SortingLayers.Default;

    [SerializeField]
    private int _frontSortingOrder;

    [SerializeField]
    private string _backSortingLayerName = SortingLayers.Default;

    [SerializeField]
    private int _backSortingOrder;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Texels with less alpha than this do not belong to the mask.</summary>
    public float AlphaCutoff
    {
        get => _alphaCutoff;
        set => _alphaCutoff = value;
    }

    public bool IsCustomRangeActive
    {
        get => _isCustomRangeActive;
        set => _isCustomRangeActive = value;
    }

    public string FrontSortingLayerName
    {
        get => _frontSortingLayerName;
        set => _frontSortingLayerName = value ?? SortingLayers.Default;
    }

    public int FrontSortingOrder
    {
        get => _frontSortingOrder;
        set => _frontSortingOrder = value;
    }

    public string BackSortingLayerName
    {
        get => _backSortingLayerName;
        set => _backSortingLayerName = value ?? SortingLayers.Default;
    }

    public int BackSortingOrder
    {
        get => _backSortingOrder;
        set => _backSortingOrder = value;
    }

    /// <summary>Whether a renderer at this layer value and order is masked by this mask (back exclusive, front inclusive).</summary>
    public bool AffectsSortingPosition(int layerValue, int order)
    {
        if (!_isCustomRangeActive)
        {
            return true;
        }

        var aboveBack = Compare(layerValue, order, SortingLayers.ValueOf(_backSortingLayerName), _backSortingOrder) > 0;
        var upToFront = Compare(layerValue, order, SortingLayers.ValueOf(_frontSortingLayerName), _frontSortingOrder) <= 0;
        return aboveBack && upToFront;
    }

    /// <summary>Whether a world point lies on the mask's shape (its sprite's opaque texels).</summary>
    public bool ContainsPoint(Vector2 world)
    {
        if (_sprite is null || !IsActiveAndEnabled || !PlanarMath.TryWorldToLocal(Transform, world, out var local))
        {
            return false;
        }

        return _sprite.Bounds.Contains2D(local) && _sprite.AlphaAtLocal(local) >= _alphaCutoff;
    }

    private static int Compare(int layerA, int orderA, int layerB, int orderB) =>
        layerA != layerB ? layerA.CompareTo(layerB) : orderA.CompareTo(orderB);
}
