using System.Collections.Concurrent;
using System.Reflection;

namespace Tessamoor.Engine.Core;

/// <summary>
/// Which fields of a component are authored data: public non-readonly fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, minus <see cref="NonSerializedAttribute"/>, declared below the engine's own base classes
/// (plus the transform's own authored fields). Clones copy exactly these; template loaders fill exactly these.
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

    private static FieldInfo[] Collect(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsAuthored(field))
                {
                    result.Add(field);
                }
            }
        }

        // Base-class fields first, as an author reads them.
        result.Reverse();
        return [.. result];
    }

    private static bool IsAuthored(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)))
        {
            return false;
        }

        if (typeof(Delegate).IsAssignableFrom(field.FieldType))
        {
            return false;
        }

        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
    }
}
