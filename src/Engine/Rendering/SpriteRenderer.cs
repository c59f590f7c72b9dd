using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, sorted by layer and order (see <see cref="RenderQueue"/>).</summary>
public sealed class SpriteRenderer : Behaviour
{
    [SerializeField]
    private Sprite? _sprite;

    [SerializeField]
    private Color _color = Color.White;

    [SerializeField]
    private bool _flipX;

    [SerializeField]
    private bool _flipY;

    [SerializeField]
    private string _sortingLayerName = SortingLayers.Default;

    [SerializeField]
    private int _sortingOrder;

    private SortingLayerValueCache _layerValue;

    [SerializeField]
    private SpriteDrawMode _drawMode;

    [SerializeField]
    private Vector2 _size;

    [SerializeField]
    private SpriteMaskInteraction _maskInteraction;

    [SerializeField]
    private Material? _sharedMaterial;

    // Not authored: a clone shares the instance until it asks for its own.
    private bool _ownsMaterial;

    // A drawer's cache slot for what this renderer draws.
    private ChangeWatch _drawWatch;

    /// <summary>
    /// Lets a drawer's cache keep what this renderer draws at <paramref name="slot"/> until the slot is marked, on any
    /// change of its sprite, colour, flips, size, draw mode, mask interaction or material. False when another cache
    /// holds the watch.
    /// </summary>
    public bool WatchDrawChanges(ChangeMarks marks, int slot) => _drawWatch.Watch(marks, slot);

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            // Only a renderer with a sprite is queued; which sprite it is is read when it is drawn.
            if ((_sprite is null) != (value is null))
            {
                SceneChangeCounter.Bump();
            }

            _sprite = value;
            _drawWatch.Changed();
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _drawWatch.Changed();
        }
    }

    public bool FlipX
    {
        get => _flipX;
        set
        {
            _flipX = value;
            _drawWatch.Changed();
        }
    }

    public bool FlipY
    {
        get => _flipY;
        set
        {
            _flipY = value;
            _drawWatch.Changed();
        }
    }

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

    /// <summary>Switching to sliced starts from the sprite's own size, so nothing jumps.</summary>
    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set
        {
            if (value == SpriteDrawMode.Sliced && _drawMode != SpriteDrawMode.Sliced && _size == Vector2.Zero && _sprite is not null)
            {
                _size = _sprite.Size;
            }

            _drawMode = value;
            _drawWatch.Changed();
        }
    }

    /// <summary>The drawn size in local units for sliced drawing.</summary>
    public Vector2 Size
    {
        get => _drawMode == SpriteDrawMode.Sliced ? _size : _sprite?.Size ?? Vector2.Zero;
        set
        {
            _size = value;
            _drawWatch.Changed();
        }
    }

    public SpriteMaskInteraction MaskInteraction
    {
        get => _maskInteraction;
        set
        {
            _maskInteraction = value;
            _drawWatch.Changed();
        }
    }

    /// <summary>The material as authored, shared by every renderer that names it; null draws with the default sprite shader.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
            _drawWatch.Changed();
        }
    }

    /// <summary>This renderer's own copy, made on first use, so changing it leaves other renderers alone.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _sharedMaterial is null)
            {
                _sharedMaterial = _sharedMaterial is null ? new Material() : new Material(_sharedMaterial);
                _ownsMaterial = true;
                _drawWatch.Changed();
            }

            return _sharedMaterial;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = true;
            _drawWatch.Changed();
        }
    }

    protected internal override void OnFieldsRestored()
    {
        base.OnFieldsRestored();
        _drawWatch.Changed();
    }

    /// <summary>The drawn box in the object's own space; flipping mirrors it about the pivot.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (_sprite is null)
            {
                return default;
            }

            var size = Size;
            var center = (new Vector2(0.5f, 0.5f) - _sprite.Pivot) * size;
            if (_flipX)
            {
                center.X = -center.X;
            }

            if (_flipY)
            {
                center.Y = -center.Y;
            }

            return new Bounds(new Vector3(center, 0f), new Vector3(size * 0.5f, 0f));
        }
    }

    /// <summary>The world box around the drawn sprite.</summary>
    public Bounds Bounds => _sprite is null ? new Bounds(Transform.Position, Vector3.Zero) : LocalBounds.TransformedBy(Transform.LocalToWorldMatrix);
}
