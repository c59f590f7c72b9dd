using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>Sets one float of the sprite renderer's own material, as an effect's fixed amount ("_Progress", "_FadeAmount").</summary>
public sealed class MaterialFloat : Behaviour
{
    [SerializeField]
    private string _property = string.Empty;

    [SerializeField]
    private float _value;

    public string Property
    {
        get => _property;
        set => _property = value;
    }

    public float Value
    {
        get => _value;
        set => _value = value;
    }

    protected override void Awake()
    {
        // The renderer's own copy, so that renderers sharing a material keep their amounts apart.
        if (_property.Length > 0 && GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Material.SetFloat(_property, _value);
        }
    }
}
