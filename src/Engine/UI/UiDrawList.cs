using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.UI;

/// <summary>
/// One run of quads to draw: which graphic, what texture, where its vertices are in <see cref="UiDrawList.Vertices"/>
/// (screen pixels, origin bottom-left), and the clip rectangle when a mask applies.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    UiTextureKind Kind,
    object? Texture,
    int AtlasPage,
    Material? Material,
    int FirstVertex,
    int VertexCount,
    bool Clipped,
    Rect ClipRect,
    int Depth);

/// <summary>
/// Everything the UI shows this frame, back to front: canvases by sort order, and within a canvas the hierarchy in
/// order (a parent before its children, later siblings in front). Vertex colours already include the graphic's colour,
/// its button tint and the canvas groups' alpha. Each graphic's vertices are copied from what it keeps between frames,
/// and graphics that could not show (off the picture, wholly masked, flat) are left out. The lists are reused, so a
/// steady frame allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = [];
    private readonly List<UiVertex> _vertices = [];
    private readonly List<Graphic> _graphics = [];

    public IReadOnlyList<UiDrawItem> Items => _items;

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    /// <summary>Graphics drawn, in order (a graphic with several textures appears once).</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    public void Build(IReadOnlyList<Canvas> canvasesInOrder)
    {
        _items.Clear();
        _vertices.Clear();
        _graphics.Clear();
        for (var i = 0; i < canvasesInOrder.Count; i++)
        {
            var canvas = canvasesInOrder[i];
            if (canvas.IsActiveAndEnabled)
            {
                var emitter = new Emitter(this, canvas, canvas.VisibleRect);
                UiCanvasWalk.Walk(canvas, ref emitter);
            }
        }
    }

    private void Emit(in UiGraphicInContext found, Canvas canvas, Rect visible)
    {
        var graphic = found.Graphic;
        var screen = graphic.ScreenMesh(found.Alpha);
        var vertices = screen.Vertices;

        // Nothing of a graphic off the picture, wholly outside its masks or flattened to a line (a popup scaled from zero) would show.
        var bounds = screen.Bounds;
        if (vertices.Length == 0 || !(bounds.Width > 0f && bounds.Height > 0f) || !visible.Overlaps(bounds) || (found.Clipped && !found.Clip.Overlaps(bounds)))
        {
            return;
        }

        var first = _vertices.Count;
        _vertices.AddRange(vertices);
        var segments = screen.Segments;
        var material = graphic.Material;
        for (var s = 0; s < segments.Count; s++)
        {
            var segment = segments[s];
            _items.Add(new UiDrawItem(graphic, canvas, segment.Kind, segment.Texture, segment.AtlasPage, material, first + segment.FirstVertex, segment.VertexCount, found.Clipped, found.Clip, found.Depth));
        }

        _graphics.Add(graphic);
    }

    private readonly struct Emitter(UiDrawList list, Canvas canvas, Rect visible) : IUiGraphicVisitor
    {
        public void Visit(in UiGraphicInContext found) => list.Emit(found, canvas, visible);
    }
}
