/*
 * Resolves a method name found in content to a MethodInfo by reflection, and tells whether the
 * listener's text argument can be converted for it. Check asks Find, which caches the type walk
 * done by Lookup, and then tries the conversion with TryConvertArgument. The cache is static, so
 * callers on different threads share it.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Finds the methods a listener may be bound to: instance methods marked <see cref="ContentCallableAttribute"/>, plus
/// a short list of the engine's own (an object's SetActive), taking no argument or one bool, int, float or string.
/// </summary>
public static class ContentCallables
{
    /// <summary>
    /// Failed lookups are stored as null too, so a wrong name costs a walk only the first time.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    // Engine members that cannot carry the attribute but that content commonly wires.
    private static readonly (Type Type, string Name)[] EngineAllowList = [(typeof(SceneObject), nameof(SceneObject.SetActive))];

    public static MethodInfo? Find(Type targetType, string methodName) =>
        Cache.GetOrAdd((targetType, methodName), static key => Lookup(key.Item1, key.Item2));

    /// <summary>Null when the call can be made; otherwise why not.</summary>
    public static string? Check(Type targetType, string methodName, string? argument)
    {
        var method = Find(targetType, methodName);
        if (method is null)
        {
            return $"{targetType.Name} has no method \"{methodName}\" marked [ContentCallable] taking at most one bool, int, float or string";
        }

        // A method without parameters passes whatever the argument text is, because there is
        // nothing to convert.
        var parameters = method.GetParameters();
        if (parameters.Length == 1 && !TryConvertArgument(argument, parameters[0].ParameterType, out _))
        {
            return $"the argument \"{argument}\" does not read as {parameters[0].ParameterType.Name} for {targetType.Name}.{methodName}";
        }

        return null;
    }

    internal static bool TryConvertArgument(string? text, Type type, out object? value)
    {
        value = null;
        // A missing argument reads as empty text, which suits a string parameter but fails for
        // bool, int and float.
        text ??= string.Empty;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        if (type == typeof(bool) && bool.TryParse(text, out var b))
        {
            value = b;
            return true;
        }

        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
        {
            value = i;
            return true;
        }

        // The invariant culture makes "1.5" read the same under every system language; "1,5" is
        // refused because this style allows no thousands separator.
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            value = f;
            return true;
        }

        return false;
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Goes from the most derived type upwards, one type's own methods at a time. An override
        // is thus met before the method it overrides, and private methods of base types are found,
        // which a plain GetMethods on the derived type would leave out.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition || !HasCallableShape(method))
                {
                    continue;
                }

                // The allow list is compared with the declaring type t, so for a subclass of
                // SceneObject it matches once the walk reaches SceneObject itself. With inherit
                // on, an override counts as marked when the method it overrides carries the
                // attribute.
                if (method.IsDefined(typeof(ContentCallableAttribute), inherit: true) || IsAllowListed(t, name))
                {
                    return method;
                }
            }
        }

        return null;
    }

    private static bool IsAllowListed(Type declaring, string name) =>
        Array.Exists(EngineAllowList, entry => entry.Type == declaring && entry.Name == name);

    /// <summary>
    /// Types must match exactly, so an enum, a nullable or a by-ref parameter rules the method out.
    /// </summary>
    private static bool HasCallableShape(MethodInfo method)
    {
        var parameters = method.GetParameters();
        return parameters.Length == 0 || (parameters.Length == 1 && parameters[0].ParameterType is var p
            && (p == typeof(bool) || p == typeof(int) || p == typeof(float) || p == typeof(string)));
    }
}
