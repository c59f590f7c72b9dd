using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessamoor.Engine.Core;

/// <summary>
/// The one rule for which fields are authored data, in components and in [Serializable] records alike: public fields
/// and fields marked <see cref="SerializeFieldAttribute"/>, minus <see cref="NonSerializedAttribute"/>, readonly
/// fields and delegates, declared below the engine's own base classes. Content fills exactly these and clones copy
/// exactly these; every other field of a clone or of a loaded record keeps what its constructor gave it.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in Of(type))
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>
    /// A fresh record of <paramref name="type"/> for content or a clone to fill: built by its parameterless
    /// constructor when it has one, so that its other fields start as the code means them to.
    /// </summary>
    public static object NewRecord(Type type)
    {
        if (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }

        return RuntimeHelpers.GetUninitializedObject(type);
    }

    private static FieldInfo[] Collect(Type type)
    {
        // Base-class fields first, as an author reads them.
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            result.InsertRange(0, declared.Where(IsAuthored));
        }

        return [.. result];
    }

    private static bool IsEngineBase(Type type) =>
        type == typeof(Component) || type == typeof(Behaviour) || type == typeof(EngineObject) || type == typeof(object) || type == typeof(ValueType);

    private static bool IsAuthored(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(field.FieldType))
        {
            return false;
        }

        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
    }
}
