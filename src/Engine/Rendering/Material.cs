using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// A shader by name with named float parameters ("_Progress", "_FadeAmount"). The backend maps the shader name to
/// its program and the floats to uniforms; headless code only reads and writes the values.
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultShader = "Sprites/Default";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string shaderName = DefaultShader, string? name = null)
    {
        ShaderName = shaderName;
        Name = name ?? shaderName;
    }

    /// <summary>A copy with the same shader and values, as a renderer's own instance starts.</summary>
    public Material(Material source)
        : this(source.ShaderName, source.Name + " (Instance)")
    {
        foreach (var (key, value) in source._floats)
        {
            _floats[key] = value;
        }
    }

    public string ShaderName { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Bumped on every change, so the backend uploads uniforms only when they moved.</summary>
    public int Version { get; private set; }

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>The value, or 0 for a parameter never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    protected internal override void DestroyNow() => MarkDestroyed();
}
