/*
 * Turns a template's JSON into a detached tree of scene objects in one depth-first walk from the
 * root node. Each object gets its transform first, is attached to its parent, then receives its
 * components and last its children, because the component step looks at the transform already
 * made. Mistakes go to Context with a path into the document and the walk continues where it can,
 * so one pass can collect many problems. Transforms and attached components are also noted in a
 * shared list, which has to be filled before NotifyFieldsRestored goes through it.
 */
using System.Numerics;
using System.Text.Json;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Builds an object template: <c>{"root": node}</c>, a node being
/// <c>{"name", "active", "transform": {"kind", "position", "rotation", "scale", "fields"}, "components": [{"type", "enabled", "fields"}], "children": [node]}</c>.
/// The tree is detached: it belongs to no scene and none of its behaviours wake.
/// </summary>
internal sealed class TemplateBuild(string key, ReadOnlyMemory<byte> bytes, ContentTypeRegistry registry, ContentCatalog? catalog) : DocumentBuild(key, bytes, registry, catalog)
{
    /// <summary>
    /// Kept in tree order: an object's transform, its components, then the same for its children.
    /// NotifyFieldsRestored follows this order, so a parent's components are told before those of
    /// its children.
    /// </summary>
    private readonly List<Component> _components = [];

    protected override void BuildStructure(JsonElement root)
    {
        if (!CheckMembers(root, string.Empty, "root", "labels"))
        {
            return;
        }

        if (!root.TryGetProperty("root", out var node))
        {
            Context.Report(string.Empty, "a template has a \"root\" object");
            return;
        }

        var built = BuildNode(node, null, string.Empty);
        Result = built;
        Context.DocumentRoot = built;
    }

    protected override void NotifyFieldsRestored()
    {
        foreach (var component in _components)
        {
            component.OnFieldsRestored();
        }
    }

    /// <summary>
    /// Returns null only when CheckMembers refuses the node; that node's components and children
    /// are then not visited.
    /// </summary>
    private SceneObject? BuildNode(JsonElement node, Transform? parent, string parentPath)
    {
        var name = node.ValueKind == JsonValueKind.Object ? Text(node, "name") : null;
        // A child named "Icon" under "Panel" has the path "Panel/Icon", and one without a name
        // "Panel/(unnamed)". CheckMembers needs the path, so the name is read before that check,
        // and only if the node is an object.
        var path = parentPath.Length == 0 ? name ?? "(root)" : $"{parentPath}/{name ?? "(unnamed)"}";
        if (!CheckMembers(node, path, "name", "active", "transform", "components", "children"))
        {
            return null;
        }

        // Paths use '/' between names, so a name holding one would be ambiguous. The object is
        // still built, so that mistakes deeper in the tree are reported too.
        if (string.IsNullOrEmpty(name) || name.Contains('/'))
        {
            Context.Report(path, "every object has a \"name\" without '/'");
            name ??= string.Empty;
        }

        var transform = BuildTransform(node, path);
        var sceneObject = SceneObject.CreateDetached(name, transform);
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                sceneObject.SetActiveSelfQuiet(active.GetBoolean());
            }
            else
            {
                Context.Report($"{path}/active", "\"active\" is true or false");
            }
        }

        // The node attaches itself to its parent here, which is why the recursive call for
        // children can ignore its result.
        parent?.AttachChildQuiet(sceneObject.Transform);
        _components.Add(sceneObject.Transform);

        if (node.TryGetProperty("components", out var components))
        {
            BuildComponents(sceneObject, components, path);
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                Context.Report($"{path}/children", "\"children\" is a list of objects");
            }
            else
            {
                foreach (var child in children.EnumerateArray())
                {
                    BuildNode(child, sceneObject.Transform, path);
                }
            }
        }

        return sceneObject;
    }

    /// <summary>
    /// Gives a plain Transform when the member is absent or refused, so the caller always has one
    /// to create the object with.
    /// </summary>
    private Transform BuildTransform(JsonElement node, string path)
    {
        if (!node.TryGetProperty("transform", out var json))
        {
            return new Transform();
        }

        var transformPath = $"{path}/transform";
        if (!CheckMembers(json, transformPath, "kind", "position", "rotation", "scale", "fields"))
        {
            return new Transform();
        }

        // Without a "kind" the default transform name is used. If Create yields no transform, a
        // plain one stands in, and the position, rotation, scale and fields are still read.
        var transform = Create(Text(json, "kind") ?? ContentTypeRegistry.TransformName, ContentTypeKind.Transform, $"{transformPath}/kind") as Transform ?? new Transform();
        if (json.TryGetProperty("position", out var position))
        {
            // The cast unboxes, so it relies on Read returning a Vector3 even for a bad value;
            // null would throw here.
            transform.LocalPosition = (Vector3)FieldValueReader.Read(position, typeof(Vector3), $"{transformPath}/position", Context)!;
        }

        if (json.TryGetProperty("rotation", out var rotation))
        {
            // Three numbers are Euler degrees, four a quaternion.
            if (rotation.ValueKind == JsonValueKind.Array && rotation.GetArrayLength() == 3)
            {
                transform.LocalEulerAngles = (Vector3)FieldValueReader.Read(rotation, typeof(Vector3), $"{transformPath}/rotation", Context)!;
            }
            else
            {
                var quaternion = (Quaternion)FieldValueReader.Read(rotation, typeof(Quaternion), $"{transformPath}/rotation", Context)!;
                // [0, 0, 0, 0] equals the default quaternion and describes no rotation, so the
                // identity takes its place.
                transform.LocalRotation = quaternion == default ? Quaternion.Identity : quaternion;
            }
        }

        if (json.TryGetProperty("scale", out var scale))
        {
            transform.LocalScale = (Vector3)FieldValueReader.Read(scale, typeof(Vector3), $"{transformPath}/scale", Context)!;
        }

        if (json.TryGetProperty("fields", out var fields))
        {
            AddFill(transform, fields, $"{transformPath}/fields");
        }

        return transform;
    }

    private void BuildComponents(SceneObject owner, JsonElement components, string path)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            Context.Report($"{path}/components", "\"components\" is a list");
            return;
        }

        var index = 0;
        foreach (var json in components.EnumerateArray())
        {
            // The index advances for refused entries too, so the path matches the position in the
            // document's list.
            var componentPath = $"{path}/components[{index++}]";
            if (!CheckMembers(json, componentPath, "type", "enabled", "fields"))
            {
                continue;
            }

            var typeName = Text(json, "type");
            // The name is tested first and the registry second, so the default transform and any
            // registered type of kind Transform are both turned away; an object has just the one
            // made by BuildTransform.
            if (typeName == ContentTypeRegistry.TransformName || (typeName is not null && Context.Registry.TryGet(typeName, out _, out var kind) && kind == ContentTypeKind.Transform))
            {
                Context.Report($"{componentPath}/type", "an object's transform is given by its \"transform\" member, not as a component");
                continue;
            }

            if (Create(typeName, ContentTypeKind.Component, $"{componentPath}/type") is not Component component)
            {
                continue;
            }

            // BuildNode makes the transform before it reads components, so this test holds
            // whatever the order of members in the JSON. A refused component is neither attached
            // nor added to the list.
            if (component is UI.UiBehaviour && owner.Transform is not UI.RectTransform)
            {
                Context.Report($"{componentPath}/type", $"{typeName} is a UI component: its object needs \"transform\": {{\"kind\": \"RectTransform\"}}");
                continue;
            }

            owner.AddComponentQuiet(component);
            _components.Add(component);
            if (json.TryGetProperty("enabled", out var enabled))
            {
                // The "or" joins the two value kinds, so both conditions must hold: even a proper
                // true is reported on a component that is not a Behaviour. The component itself
                // stays on the object, and its fields are still handled.
                if (component is Behaviour behaviour && enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    behaviour.SetEnabledQuiet(enabled.GetBoolean());
                }
                else
                {
                    Context.Report($"{componentPath}/enabled", "\"enabled\" is true or false, on behaviours only");
                }
            }

            if (json.TryGetProperty("fields", out var fields))
            {
                AddFill(component, fields, $"{componentPath}/fields");
            }
        }
    }
}
