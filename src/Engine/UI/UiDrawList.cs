using System.Numerics;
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
/// its button tint and the canvas groups' alpha. The lists are reused, so a steady frame allocates nothing.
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
                var emitter = new Emitter(this, canvas);
                UiCanvasWalk.Walk(canvas, ref emitter);
            }
        }
    }

    private void Emit(Graphic graphic, Canvas canvas, float alpha, bool clipped, Rect clip, int depth)
    {
        var mesh = graphic.Mesh;
        if (mesh.Vertices.Count == 0)
        {
            return;
        }

        var matrix = graphic.Transform.LocalToWorldMatrix;
        var tint = graphic.TintColor;
        var multiply = new Color(tint.R, tint.G, tint.B, tint.A * alpha);
        var segments = mesh.Segments;
        var vertices = mesh.Vertices;
        for (var s = 0; s < segments.Count; s++)
        {
            var segment = segments[s];
            var first = _vertices.Count;
            for (var v = segment.FirstVertex; v < segment.FirstVertex + segment.VertexCount; v++)
            {
                var vertex = vertices[v];
                var world = Vector3.Transform(new Vector3(vertex.Position, 0f), matrix);
                var c = vertex.Color;
                _vertices.Add(new UiVertex(new Vector2(world.X, world.Y), vertex.Uv, new Color(c.R * multiply.R, c.G * multiply.G, c.B * multiply.B, c.A * multiply.A)));
            }

            _items.Add(new UiDrawItem(graphic, canvas, segment.Kind, segment.Texture, segment.AtlasPage, graphic.Material, first, segment.VertexCount, clipped, clip, depth));
        }

        _graphics.Add(graphic);
    }

    private readonly struct Emitter(UiDrawList list, Canvas canvas) : IUiGraphicVisitor
    {
        public void Visit(in UiGraphicInContext found)
        {
            // A graphic wholly outside its masks costs nothing to draw.
            if (!found.Clipped || found.Clip.Overlaps(found.Node.WorldRect))
            {
                list.Emit(found.Graphic, canvas, found.Alpha, found.Clipped, found.Clip, found.Depth);
            }
        }
    }
}
