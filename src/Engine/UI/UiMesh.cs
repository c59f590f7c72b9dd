using System.Numerics;

namespace Tessamoor.Engine.UI;

/// <summary>One corner of a quad: position (local to the graphic, or screen pixels in a draw list), texture coordinate, colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>What a run of quads samples.</summary>
public enum UiTextureKind
{
    /// <summary>No texture: plain colour.</summary>
    None,

    /// <summary>A sprite's texture, <see cref="UiMeshSegment.Texture"/>.</summary>
    Sprite,

    /// <summary>A page of the glyph atlas; the texture holds coverage in its alpha.</summary>
    GlyphPage,
}

/// <summary>A run of quads that share one texture.</summary>
public readonly record struct UiMeshSegment(UiTextureKind Kind, object? Texture, int AtlasPage, int FirstVertex, int VertexCount);

/// <summary>
/// Geometry of one graphic as quads (four vertices each, counter-clockwise from bottom-left; a triangle repeats its
/// last corner). Kept by the graphic and rebuilt only when something it depends on changes.
/// </summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = [];
    private readonly List<UiMeshSegment> _segments = [];
    private UiTextureKind _kind;
    private object? _texture;
    private int _page;
    private int _segmentStart;

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public IReadOnlyList<UiMeshSegment> Segments => _segments;

    public int QuadCount => _vertices.Count / 4;

    /// <summary>The vertices the mesh holds room for, so that what copies it can make the same room at once.</summary>
    public int VertexCapacity => _vertices.Capacity;

    /// <summary>Makes room for <paramref name="quads"/> quads up front, for geometry that will grow to a known size.</summary>
    public void EnsureQuadCapacity(int quads) => _vertices.EnsureCapacity(quads * 4);

    public void Clear()
    {
        _vertices.Clear();
        _segments.Clear();
        _kind = UiTextureKind.None;
        _texture = null;
        _page = 0;
        _segmentStart = 0;
    }

    /// <summary>Starts a run of quads with this texture (ending the previous run).</summary>
    public void UseTexture(UiTextureKind kind, object? texture, int atlasPage = 0)
    {
        if (kind == _kind && ReferenceEquals(texture, _texture) && atlasPage == _page)
        {
            return;
        }

        EndSegment();
        _kind = kind;
        _texture = texture;
        _page = atlasPage;
    }

    public void AddQuad(UiVertex a, UiVertex b, UiVertex c, UiVertex d)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
    }

    /// <summary>An axis-aligned quad with texture coordinates from uvMin to uvMax.</summary>
    public void AddRect(Rect rect, Vector2 uvMin, Vector2 uvMax, Color color) => AddQuad(
        new UiVertex(rect.Min, uvMin, color),
        new UiVertex(new Vector2(rect.X, rect.YMax), new Vector2(uvMin.X, uvMax.Y), color),
        new UiVertex(rect.Max, uvMax, color),
        new UiVertex(new Vector2(rect.XMax, rect.Y), new Vector2(uvMax.X, uvMin.Y), color));

    /// <summary>Closes the last run; call when done adding.</summary>
    public void Finish() => EndSegment();

    /// <summary>The area the quads cover, for tests and hit shapes.</summary>
    public float Area()
    {
        var area = 0f;
        for (var q = 0; q + 3 < _vertices.Count; q += 4)
        {
            area += PolygonArea(_vertices[q].Position, _vertices[q + 1].Position, _vertices[q + 2].Position, _vertices[q + 3].Position);
        }

        return area;
    }

    private static float PolygonArea(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 p, Vector2 q) => (p.X * q.Y) - (p.Y * q.X);
        return MathF.Abs(Cross(a, b) + Cross(b, c) + Cross(c, d) + Cross(d, a)) / 2f;
    }

    private void EndSegment()
    {
        var count = _vertices.Count - _segmentStart;
        if (count > 0)
        {
            _segments.Add(new UiMeshSegment(_kind, _texture, _page, _segmentStart, count));
        }

        _segmentStart = _vertices.Count;
    }
}
