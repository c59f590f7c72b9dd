/*
 * Turns a slash-separated path into an object, or one of its components, inside the template under
 * construction. Resolve has Find walk down from the document root by name, then picks what the
 * field's type or the given component name asks for. A failure is reported to the build context
 * under the field's path and yields null, so nothing is thrown for a broken reference.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Resolves <c>{"ref": "Root/Child/Grand", "component": "Type"}</c> against the template being built. The path starts
/// with the root's name; a name shared by siblings on the path is ambiguous and refused rather than guessed.
/// </summary>
internal static class InnerReferences
{
    public static object? Resolve(string refPath, string? component, Type fieldType, string path, BuildContext context)
    {
        var root = context.DocumentRoot;
        if (root is null)
        {
            context.Report(path, "references by path (\"ref\") only work inside templates");
            return null;
        }

        var target = Find(root, refPath, out var error);
        if (target is null)
        {
            context.Report(path, $"the reference \"{refPath}\" is broken: {error}");
            return null;
        }

        if (component is not null)
        {
            // The name must be registered, and as a component or transform; a name registered as
            // another kind gets the same message as an unknown one.
            if (!context.Registry.TryGet(component, out var componentType, out var kind) || kind is not (ContentTypeKind.Component or ContentTypeKind.Transform))
            {
                context.Report(path, $"\"{component}\" is not a registered component type");
                return null;
            }

            var found = FirstOf(target, componentType);
            if (found is null)
            {
                context.Report(path, $"the reference \"{refPath}\" is broken: the object has no {component}");
                return null;
            }

            // The component was found by its own name, not by the field's type, so it may still
            // not fit the field.
            return Accept(found, fieldType, refPath, path, context);
        }

        // With no component named, the object itself wins if the field can hold it; only then is a
        // component looked for.
        if (fieldType.IsInstanceOfType(target))
        {
            return target;
        }

        if (typeof(Component).IsAssignableFrom(fieldType))
        {
            var byField = FirstOf(target, fieldType);
            if (byField is null)
            {
                context.Report(path, $"the reference \"{refPath}\" is broken: the object has no {fieldType.Name}");
            }

            return byField;
        }

        // The object is already known not to fit, so this call reports the mismatch and returns
        // null.
        return Accept(target, fieldType, refPath, path, context);
    }

    /// <summary>The object at the path, or null with the reason.</summary>
    public static SceneObject? Find(SceneObject root, string refPath, out string error)
    {
        error = string.Empty;
        var parts = refPath.Split('/');
        // Splitting keeps empty parts, so "", "Root//Arm" and "Root/" are all refused here.
        if (parts.Any(p => p.Length == 0))
        {
            error = "the path has an empty name";
            return null;
        }

        if (parts[0] != root.Name)
        {
            error = $"paths start with the root's name \"{root.Name}\"";
            return null;
        }

        // A path of just the root's name skips the loop and gives the root itself.
        var current = root;
        for (var i = 1; i < parts.Length; i++)
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                if (child.SceneObject.Name != parts[i])
                {
                    continue;
                }

                // The scan goes on after a match to catch a second sibling of that name. For
                // "Root/Arm/Hand" with two children named Arm, i is 1 and the error names
                // "Root/Arm".
                if (next is not null)
                {
                    error = $"\"{string.Join('/', parts[..(i + 1)])}\" names more than one object";
                    return null;
                }

                next = child.SceneObject;
            }

            if (next is null)
            {
                error = $"\"{string.Join('/', parts[..i])}\" has no child \"{parts[i]}\"";
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Derived types match too, and when several components fit, the first in the object's
    /// component order is taken.
    /// </summary>
    private static Component? FirstOf(SceneObject target, Type type)
    {
        foreach (var candidate in target.Components)
        {
            if (type.IsInstanceOfType(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static object? Accept(object value, Type fieldType, string refPath, string path, BuildContext context)
    {
        if (fieldType.IsInstanceOfType(value))
        {
            return value;
        }

        context.Report(path, $"the reference \"{refPath}\" gives a {value.GetType().Name}, which a {fieldType.Name} field cannot hold");
        return null;
    }
}
