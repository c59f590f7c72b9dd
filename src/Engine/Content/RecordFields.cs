/*
 * Works out by reflection which fields content may fill in a type and caches the answer per type,
 * so that later lookups skip the walk up the base classes.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>The fields content may write in a [Serializable] record: public non-readonly fields and [SerializeField] ones.</summary>
internal static class RecordFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            // GetFields on a derived type leaves out private fields of its bases, so the loop asks
            // level by level with DeclaredOnly. The result lists a derived type's fields before
            // those of its base.
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(field.FieldType)
                    && (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute))))
                {
                    result.Add(field);
                }
            }
        }

        return [.. result];
    }
}
