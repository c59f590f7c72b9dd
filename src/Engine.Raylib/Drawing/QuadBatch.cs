using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// The renderer's own buffer of textured quads (sprites and UI), drawn with raylib's default program. Quads are
/// written as finished vertices, so adding one costs no call into raylib; runs of one texture become one draw each
/// when the buffer goes out. It goes out when full and whenever anything else is about to draw or change what
/// drawing means (a shader, a clip, another target), so the picture keeps the order things were drawn in.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    // As many quads as raylib's own batch holds, which also keeps every vertex index within 16 bits.
    public const int Capacity = 8192;

    private const int VerticesPerQuad = 4;
    private const int IndicesPerQuad = 6;

    // The one live batch: textures are unloaded through it, so no quad waiting to be drawn names a freed texture.
    private static QuadBatch? _live;

    private readonly Vertex[] _vertices = GC.AllocateArray<Vertex>(Capacity * VerticesPerQuad, pinned: true);
    private readonly List<Run> _runs = [];
    private int _quads;
    private uint _texture;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _mvp = -1;
    private int _colorDiffuse = -1;
    private int _sampler = -1;
    private bool _loaded;

    public QuadBatch() => _live = this;

    /// <summary>While set, the quads going out only go into this fingerprint, never to the device.</summary>
    public FrameFingerprint? Rehearsal { get; set; }

    /// <summary>Quads waiting to be drawn.</summary>
    public int Pending => _quads;

    /// <summary>Times the buffer went out; for tests of where drawing is split.</summary>
    public int Submissions { get; private set; }

    /// <summary>Draws whatever the live batch holds; for code about to free a device texture.</summary>
    public static void FlushLive() => _live?.Flush();

    /// <summary>Room for one quad of <paramref name="texture"/>: the next four vertices to fill, in drawing order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<Vertex> Next(uint texture)
    {
        if (_quads == Capacity)
            Flush();
        if (texture != _texture || _runs.Count == 0)
        {
            _texture = texture;
            _runs.Add(new Run(texture, _quads));
        }
        var first = _quads * VerticesPerQuad;
        _quads++;
        return _vertices.AsSpan(first, VerticesPerQuad);
    }

    /// <summary>Draws the pending quads after what raylib itself still holds, then starts empty.</summary>
    public void Flush()
    {
        if (_quads == 0)
            return;
        if (Rehearsal is { } fingerprint)
        {
            fingerprint.AddAll<Vertex>(_vertices.AsSpan(0, _quads * VerticesPerQuad));
            foreach (var run in _runs)
                fingerprint.Add(((ulong)run.Texture << 32) | (uint)run.FirstQuad);
            Reset();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (!Load())
        {
            Reset();
            return;
        }
        fixed (Vertex* data = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo, data, _quads * VerticesPerQuad * sizeof(Vertex), 0);

        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // Whatever the renderer set on raylib's matrices (a scale of the whole picture, a pushed transform) applies.
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_mvp, mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(_colorDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(_sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var end = i + 1 < _runs.Count ? _runs[i + 1].FirstQuad : _quads;
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.FirstQuad * IndicesPerQuad, (end - run.FirstQuad) * IndicesPerQuad, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Submissions++;
        Reset();
    }

    private void Reset()
    {
        _quads = 0;
        _runs.Clear();
        _texture = 0;
    }

    // Made on first use, on the render thread, once a window exists.
    private bool Load()
    {
        if (_loaded)
            return _vao != 0;
        _loaded = true;
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0)
            return false;
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* data = _vertices)
            _vbo = Rlgl.LoadVertexBuffer(data, _vertices.Length * sizeof(Vertex), true);
        var locs = Rlgl.GetShaderLocsDefault();
        var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        var texcoord = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        var color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, Rlgl.FLOAT, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(texcoord, 2, Rlgl.FLOAT, false, sizeof(Vertex), 12);
        Rlgl.EnableVertexAttribute(texcoord);
        Rlgl.SetVertexAttribute(color, 4, Rlgl.UNSIGNED_BYTE, true, sizeof(Vertex), 20);
        Rlgl.EnableVertexAttribute(color);
        var indices = new ushort[Capacity * IndicesPerQuad];
        for (var q = 0; q < Capacity; q++)
        {
            // Two triangles on the diagonal from the first vertex to the third, as raylib splits its quads.
            var v = (ushort)(q * VerticesPerQuad);
            var i = q * IndicesPerQuad;
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices)
            _ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _mvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        _colorDiffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        _sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        return true;
    }

    public void Dispose()
    {
        if (ReferenceEquals(_live, this))
            _live = null;
        Reset();
        if (_vao == 0)
            return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _vao = 0;
    }

    private readonly record struct Run(uint Texture, int FirstQuad);

    /// <summary>One corner: position in picture pixels (rows down), texture coordinates, and colour as RGBA bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float X;
        public float Y;
        public float Z;
        public float U;
        public float V;
        public uint Color;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Set(float x, float y, float u, float v, uint color)
        {
            X = x;
            Y = y;
            // Inside the picture's depth range; depth is never tested in 2D.
            Z = -0.5f;
            U = u;
            V = v;
            Color = color;
        }
    }
}
