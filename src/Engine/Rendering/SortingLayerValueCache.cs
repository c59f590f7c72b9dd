namespace Tessamoor.Engine.Rendering;

/// <summary>
/// A renderer's layer value, looked up again only when its layer name or the project's layers changed, since the
/// render queue asks for it every frame for every sprite.
/// </summary>
internal struct SortingLayerValueCache
{
    private string? _name;
    private int _version;
    private int _value;

    public int ValueOf(string name)
    {
        if (!ReferenceEquals(name, _name) || _version != SortingLayers.Version)
        {
            _value = SortingLayers.ValueOf(name);
            _name = name;
            _version = SortingLayers.Version;
        }

        return _value;
    }
}
