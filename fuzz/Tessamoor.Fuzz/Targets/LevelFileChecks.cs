/*
 * Walks a level by reflection and throws at the first null that breaks its rules. RequireNoNulls
 * calls itself for property values and list entries that IsLevelRecord accepts, extending the path
 * so that the message names the exact spot. It keeps no record of visited objects, so the level
 * must be a tree without cycles.
 */
using System.Collections;
using System.Reflection;
using Tessamoor.LevelImporter;

namespace Tessamoor.Fuzz.Targets;

/// <summary>What the importer relies on in a level it was given: no null where the types say there is none.</summary>
internal static class LevelFileChecks
{
    private static readonly NullabilityInfoContext Nullability = new();

    /// <exception cref="InvalidOperationException">The reader let a null through.</exception>
    public static void RequireNoNulls(object value, string path = "level")
    {
        foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers cannot be read without arguments, and value types, nullable ones included,
            // are not looked into.
            if (property.PropertyType.IsValueType || property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            var member = property.GetValue(value);
            var memberPath = $"{path}.{property.Name}";
            if (member is null)
            {
                if (Nullability.Create(property).ReadState == NullabilityState.NotNull)
                {
                    throw new InvalidOperationException($"The level reader returned null at {memberPath}.");
                }

                continue;
            }

            if (member is IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    // Unlike a property, a list entry may not be null whatever its declared type
                    // says.
                    var item = list[i] ?? throw new InvalidOperationException($"The level reader returned a null entry at {memberPath}[{i}].");
                    if (IsLevelRecord(item))
                    {
                        RequireNoNulls(item, $"{memberPath}[{i}]");
                    }
                }
            }
            else if (IsLevelRecord(member))
            {
                RequireNoNulls(member, memberPath);
            }
        }
    }

    /// <summary>
    /// Stops the walk at strings and other framework types.
    /// </summary>
    private static bool IsLevelRecord(object value) => value.GetType().Assembly == typeof(LevelFile).Assembly;
}
