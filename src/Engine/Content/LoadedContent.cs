/*
 * Holds the objects one load produced and picks which of them answers a request for a given type.
 * TryGetAs either offers the converted or primary object, or passes to TryGetComponent to search a
 * template's root. Both return false with a message instead of throwing. What they hand out are
 * the held objects themselves, so Destroy affects whoever still uses them.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>What a load produced: the object itself (a template's detached root, a data asset, a raw asset) and any converted form.</summary>
internal sealed class LoadedContent(string key, ContentKind kind, EngineObject primary, EngineObject? converted)
{
    public string Key { get; } = key;

    public ContentKind Kind { get; } = kind;

    public EngineObject Primary { get; } = primary;

    public EngineObject? Converted { get; } = converted;

    /// <summary>The value a field or handle of the wanted type receives: the converted form, the object, or a template root's component.</summary>
    public bool TryGetAs(Type wanted, string? componentName, ContentTypeRegistry registry, out object? value, out string error)
    {
        value = null;
        error = string.Empty;
        // A named component leads here even when the content is no template; TryGetComponent then
        // gives the error.
        if (componentName is not null || (Primary is SceneObject && typeof(Component).IsAssignableFrom(wanted)))
        {
            return TryGetComponent(wanted, componentName, registry, out value, out error);
        }

        // The converted form is tried first, so a type that both objects satisfy, such as
        // EngineObject, gets the converted one.
        if (Converted is not null && wanted.IsInstanceOfType(Converted))
        {
            value = Converted;
            return true;
        }

        if (wanted.IsInstanceOfType(Primary))
        {
            value = Primary;
            return true;
        }

        error = $"\"{Key}\" is a {Kind} ({Primary.GetType().Name}{(Converted is null ? string.Empty : $", converted to {Converted.GetType().Name}")}), not a {wanted.Name}";
        return false;
    }

    private bool TryGetComponent(Type wanted, string? componentName, ContentTypeRegistry registry, out object? value, out string error)
    {
        value = null;
        error = string.Empty;
        if (Primary is not SceneObject root)
        {
            error = $"\"{Key}\" is a {Kind}, not a template with components";
            return false;
        }

        // Without a name the wanted type is searched for; with one, the registered type replaces
        // it.
        var type = wanted;
        if (componentName is not null && (!registry.TryGet(componentName, out type, out var kind) || kind is not (ContentTypeKind.Component or ContentTypeKind.Transform)))
        {
            error = $"\"{componentName}\" is not a registered component type";
            return false;
        }

        foreach (var component in root.Components)
        {
            // The component must be of the named type and also fit the field. Only the root's own
            // components are looked at, not its children's.
            if (type.IsInstanceOfType(component) && wanted.IsInstanceOfType(component))
            {
                value = component;
                return true;
            }
        }

        // The ending is added only when the named type does not itself derive from the wanted one.
        error = $"the root of \"{Key}\" has no {componentName ?? wanted.Name}{(componentName is not null && !wanted.IsAssignableFrom(type) ? $" that is a {wanted.Name}" : string.Empty)}";
        return false;
    }

    public void Destroy()
    {
        EngineObject.DestroyImmediate(Converted);
        EngineObject.DestroyImmediate(Primary);
    }
}
