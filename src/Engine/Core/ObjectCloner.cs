/*
 * Copies an object tree in passes whose order matters. CloneStructure first builds the empty
 * objects and components, recording source and clone in a map; CopyFields then fills them through
 * CloneValue, which uses that map to redirect references. Components are told their fields were
 * restored once all are filled, and the finished tree is placed last, under the parent or in the
 * active scene.
 */
using System.Collections;
using System.Reflection;

namespace Tessamoor.Engine.Core;

/// <summary>
/// Deep clone of an object tree: every object, transform and component is copied, and each reference that pointed
/// inside the source tree (also inside lists, arrays and nested [Serializable] records) points to its clone; references
/// outside the tree are kept. Components and records copy their <see cref="SerializedFields"/> only, as a load would. Nothing in the clone wakes until the whole tree is built and placed.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays)
        => Instantiate(original, parent, worldPositionStays, out _);

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, out Dictionary<EngineObject, EngineObject> map)
    {
        // IsAlive is false for null too, so a null original gets the same exception.
        if (!EngineObject.IsAlive(original))
        {
            throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        }

        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Clone)>();
        // The whole structure must exist before fields are copied: a field on the root may point
        // to a component on its last child, which has to be in the map by then.
        var clone = CloneStructure(original, null, map, pairs);

        // Shared by all the pairs, so a list that two components both hold becomes one list that
        // both clones hold.
        var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (source, target) in pairs)
        {
            (source as Transform)?.SettleRotation();
            CopyFields(source, target, map, visited);
            if (source is Behaviour sb && target is Behaviour tb)
            {
                // The Enabled setter would bump the change counter and refresh the behaviour,
                // which could wake it in a half-filled tree; this writes the flag alone.
                tb.SetEnabledQuiet(sb.Enabled);
            }
        }

        // A separate loop, so a component that looks at its peers here finds their fields already
        // copied.
        foreach (var (_, target) in pairs)
        {
            target.OnFieldsRestored();
        }

        if (parent is not null)
        {
            clone.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            var loop = Loop.GameLoop.Current;
            // With neither a parent nor a running loop, the clone is returned without being moved
            // to a scene.
            if (loop is not null)
            {
                loop.Scenes.MoveToScene(clone, loop.Scenes.ActiveScene);
            }
        }

        return clone;
    }

    private static SceneObject CloneStructure(SceneObject source, Transform? cloneParent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var transform = (Transform)CreateInstance(source.Transform.GetType());
        var clone = SceneObject.CreateDetached(source.Name, transform);
        clone.SetActiveSelfQuiet(source.ActiveSelf);
        map[source] = clone;
        map[source.Transform] = transform;
        pairs.Add((source.Transform, transform));
        cloneParent?.AttachChildQuiet(transform);

        foreach (var component in source.Components)
        {
            // The transform was paired above and must not be added twice. A destroyed component
            // gets no map entry, so references to it keep pointing at the source's.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var copy = (Component)CreateInstance(component.GetType());
            clone.AddComponentQuiet(copy);
            map[component] = copy;
            pairs.Add((component, copy));
        }

        foreach (var child in source.Transform.Children)
        {
            if (!child.IsDestroyed)
            {
                CloneStructure(child.SceneObject, transform, map, pairs);
            }
        }

        return clone;
    }

    /// <summary>
    /// Accepts a non-public constructor, but it must take no parameters; a type without one makes
    /// Activator throw.
    /// </summary>
    private static object CreateInstance(Type type) => Activator.CreateInstance(type, nonPublic: true)
        ?? throw new InvalidOperationException($"Cannot create {type.Name}.");

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> visited)
    {
        foreach (var field in SerializedFields.Of(source.GetType()))
        {
            field.SetValue(target, CloneValue(field.GetValue(source), map, visited));
        }
    }

    private static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> visited)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                // Engine objects are never copied here: one inside the tree is swapped for its
                // clone, and one outside it, such as a shared asset, is returned as it is.
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string:
                return value;
        }

        var type = value.GetType();
        // Value types and delegates are passed on without looking inside them.
        if (type.IsValueType || typeof(Delegate).IsAssignableFrom(type))
        {
            return value;
        }

        if (visited.TryGetValue(value, out var done))
        {
            return done;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before the elements are cloned, as in the branches below. An array that
            // reaches itself through a record then finds this copy instead of recursing without
            // end.
            visited[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CloneValue(array.GetValue(i), map, visited), i);
            }

            return copy;
        }

        // List and Dictionary are themselves marked [Serializable] in .NET, so they must be
        // handled before the record test below. The match is on the exact generic type; a class
        // derived from List does not enter here.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            visited[value] = copy;
            foreach (var item in source)
            {
                copy.Add(CloneValue(item, map, visited));
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            visited[value] = copy;
            foreach (DictionaryEntry entry in source)
            {
                // Keys are carried over as they are; the values are cloned.
                copy.Add(entry.Key, CloneValue(entry.Value, map, visited));
            }

            return copy;
        }

        // The attribute must be on the runtime type itself: a derived class without it is shared,
        // even if its base has it.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            var copy = SerializedFields.NewRecord(type);
            visited[value] = copy;
            CopyFields(value, copy, map, visited);
            return copy;
        }

        // Other classes (services, caches) are shared, as a reference to anything outside the tree is; mark authored
        // records [Serializable] so they are copied.
        return value;
    }
}
