using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// The only types content may name, by short name. The engine registers its own (Transform); the game registers its
/// components, data assets and records at start. Names in content are looked up here and nowhere else: a type that
/// is not registered cannot be created by a document, whatever the document says.
/// </summary>
public sealed class ContentTypeRegistry
{
    public const string TransformName = "Transform";

    private readonly Dictionary<string, (Type Type, ContentTypeKind Kind)> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _byType = [];

    public ContentTypeRegistry()
    {
        Register<Transform>(TransformName);
    }

    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>Registers a type under its own class name, or the given name.</summary>
    public ContentTypeRegistry Register<T>(string? name = null) => Register(typeof(T), name);

    public ContentTypeRegistry Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        name ??= type.Name;
        if (!IsValidName(name))
        {
            throw new ArgumentException($"\"{name}\" is not a valid content type name (letters, digits, '_' and '.', not starting with a digit).", nameof(name));
        }

        var kind = KindOf(type) ?? throw new ArgumentException(
            $"{type.Name} cannot be named by content: register transforms, components, data assets, timeline tracks and clips or [Serializable] classes.", nameof(type));
        if (_byName.TryGetValue(name, out var existing))
        {
            if (existing.Type == type)
            {
                return this;
            }

            throw new ArgumentException($"The content type name \"{name}\" is already taken by {existing.Type.FullName}.", nameof(name));
        }

        _byName.Add(name, (type, kind));
        _byType.TryAdd(type, name);
        return this;
    }

    public bool TryGet(string name, out Type type, out ContentTypeKind kind)
    {
        if (_byName.TryGetValue(name, out var entry))
        {
            (type, kind) = entry;
            return true;
        }

        type = typeof(object);
        kind = default;
        return false;
    }

    /// <summary>The name a registered type is known by, or null.</summary>
    public string? NameOf(Type type) => _byType.GetValueOrDefault(type);

    public bool IsRegistered(Type type) => _byType.ContainsKey(type);

    private static ContentTypeKind? KindOf(Type type)
    {
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return ContentTypeKind.Transform;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return ContentTypeKind.Component;
        }

        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return ContentTypeKind.DataAsset;
        }

        if (typeof(Timeline.TrackAsset).IsAssignableFrom(type))
        {
            return ContentTypeKind.Track;
        }

        if (typeof(Timeline.PlayableAsset).IsAssignableFrom(type))
        {
            return ContentTypeKind.Clip;
        }

        if (!typeof(EngineObject).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            return ContentTypeKind.Record;
        }

        return null;
    }

    private static bool IsValidName(string name)
    {
        if (name.Length == 0 || name.Length > 128 || char.IsAsciiDigit(name[0]))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '.')
            {
                return false;
            }
        }

        return true;
    }
}
