using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>
/// A graphic's quads as the draw list takes them: in screen pixels, with the tint and the groups' alpha multiplied in,
/// and their bounds. Kept until the mesh, the transform (its own or an ancestor's) or the multiplier changes, so a
/// steady graphic costs a copy.
/// </summary>
internal sealed class UiScreenMesh
{
    private UiVertex[] _vertices = [];
    private int _count;
    private UiMesh? _mesh;
    private int _meshVersion = -1;
    private Transform? _transform;
    private int _transformVersion;
    private Color _multiply;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _count);

    public IReadOnlyList<UiMeshSegment> Segments => _mesh?.Segments ?? [];

    /// <summary>The axis-aligned bounds of the vertices; empty without vertices.</summary>
    public Rect Bounds { get; private set; }

    /// <summary>How often the screen vertices were worked out again, for tests of the caching.</summary>
    public int Refreshes { get; private set; }

    public void Update(UiMesh mesh, int meshVersion, Transform transform, Color multiply)
    {
        var version = transform.Version;
        if (meshVersion == _meshVersion && ReferenceEquals(mesh, _mesh) && ReferenceEquals(transform, _transform)
            && version == _transformVersion && multiply == _multiply)
        {
            return;
        }

        _mesh = mesh;
        _meshVersion = meshVersion;
        _transform = transform;
        _transformVersion = version;
        _multiply = multiply;
        Refreshes++;
        ToScreen(mesh.Vertices, mesh.VertexCapacity, transform.LocalToWorldMatrix, multiply);
    }

    /// <summary>Forgets the vertices, so the next update works them out whatever it is given.</summary>
    public void Invalidate() => _meshVersion = -1;

    private void ToScreen(IReadOnlyList<UiVertex> local, int capacity, Matrix4x4 matrix, Color multiply)
    {
        _count = local.Count;
        // As much room as the mesh has, so a mesh that made room for its full size (text typing out) is copied
        // without growing as it fills.
        capacity = Math.Max(capacity, _count);
        if (_vertices.Length < capacity)
        {
            _vertices = new UiVertex[Math.Max(capacity, _vertices.Length * 2)];
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < _count; i++)
        {
            var vertex = local[i];
            var position = Vector2.Transform(vertex.Position, matrix);
            var c = vertex.Color;
            _vertices[i] = new UiVertex(position, vertex.Uv, new Color(c.R * multiply.R, c.G * multiply.G, c.B * multiply.B, c.A * multiply.A));
            min = Vector2.Min(min, position);
            max = Vector2.Max(max, position);
        }

        Bounds = _count == 0 ? default : Rect.FromMinMax(min, max);
    }
}
