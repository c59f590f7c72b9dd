using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, whether pointers can hit it, an optional material, and geometry (quads in
/// the rectangle's space) that is rebuilt only when the rectangle or the graphic's own data changes.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    [SerializeField]
    private Color _color = Color.White;

    [SerializeField]
    private bool _raycastTarget = true;

    [SerializeField]
    private Material? _material;

    private readonly UiMesh _mesh = new();
    private readonly UiScreenMesh _screenMesh = new();
    private bool _meshDirty = true;
    private Rect _meshRect;
    private int _meshVersion;
    private Transform? _placedBy;
    private int _placedVersion = -1;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                OnColorChanged();
            }
        }
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>A material for a backend shader (a dissolve, a fill); the UI only passes it along.</summary>
    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>A multiplier on top of the colour, set by button transitions; not authored.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    /// <summary>The geometry in the rectangle's space, rebuilt when stale.</summary>
    public UiMesh Mesh
    {
        get
        {
            var rect = RectTransform.Rect;
            if (_meshDirty || rect != _meshRect)
            {
                _meshRect = rect;
                _mesh.Clear();
                PopulateMesh(_mesh, rect);
                _mesh.Finish();
                _meshVersion++;

                // Cleared after populating: a label that lays itself out while populating marks the mesh stale itself.
                _meshDirty = false;
            }

            return _mesh;
        }
    }

    /// <summary>How often the screen-space vertices were worked out again; a steady graphic keeps them.</summary>
    internal int ScreenVertexRefreshes => _screenMesh.Refreshes;

    /// <summary>The canvas the graphic draws on (the nearest enabled one above it).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Sizes the rectangle to the content's natural size, where the graphic has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>A finer hit test than the rectangle (for example ignoring transparent parts); the rectangle already contains the point.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Marks the geometry stale.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>The vertices in screen pixels with the tint and this alpha multiplied in, worked out again only when stale.</summary>
    internal UiScreenMesh ScreenMesh(float alpha)
    {
        var transform = Transform;
        var version = transform.Version;
        if (version != _placedVersion || !ReferenceEquals(transform, _placedBy))
        {
            _placedBy = transform;
            _placedVersion = version;
            OnPlacementChanged();

            // The rectangle only changes with the version, so a steady graphic need not look at it.
            _ = Mesh;
        }
        else if (_meshDirty)
        {
            _ = Mesh;
        }

        var tint = TintColor;
        _screenMesh.Update(_mesh, _meshVersion, transform, new Color(tint.R, tint.G, tint.B, tint.A * alpha));
        return _screenMesh;
    }

    protected abstract void PopulateMesh(UiMesh mesh, Rect rect);

    /// <summary>The transform or one above it changed (moved, scaled, reparented); geometry that depends on more than the rectangle marks itself stale here.</summary>
    protected virtual void OnPlacementChanged()
    {
    }

    protected virtual void OnColorChanged()
    {
    }

    protected override void OnEnable() => MarkLayoutDirty();

    protected override void OnDisable() => MarkLayoutDirty();

    protected internal override void OnFieldsRestored()
    {
        _meshDirty = true;
        _screenMesh.Invalidate();
    }
}
