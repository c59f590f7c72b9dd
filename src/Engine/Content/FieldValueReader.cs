/*
 * Converts JSON to field values by reflection, led by the declared C# types. FillFields walks an
 * object's members and calls Read for each; Read settles null and defaults, and ReadValue picks a
 * reader by type. Lists, dictionaries and records call back into Read or FillFields, extending the
 * path as they go. Mismatches are reported to the shared BuildContext and come back as null rather
 * than as exceptions. DocumentBuild runs all this twice over the same JSON, first with a key
 * collector as context.Assets and then with the loaded assets, so each reading makes new values
 * and overwrites the old.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Reads a JSON value into a value of a field's C# type. Every mismatch is reported with its place in the document and
/// read as the type's default, so one pass finds all problems. Only the field's declared type (or a registered record
/// named by "$type") decides what is created.
/// </summary>
internal static class FieldValueReader
{
    public const string TypeProperty = "$type";

    /// <summary>
    /// Null is accepted for reference types and nullable values: an int? field becomes null, while
    /// an int field gets a report and 0. The result is therefore never null for a plain value type,
    /// which the list, array and dictionary code relies on.
    /// </summary>
    public static object? Read(JsonElement json, Type type, string path, BuildContext context)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying is null)
            {
                context.Report(path, $"null is not allowed for {TypeName(type)}");
                return Activator.CreateInstance(type);
            }

            return null;
        }

        type = underlying ?? type;
        var value = ReadValue(json, type, path, context);
        // A reader's null means it has already reported. The type is unwrapped by now, so bad text
        // in an int? field yields 0, not null; the reported problem marks the document as failed
        // either way.
        return value ?? (type.IsValueType ? Activator.CreateInstance(type) : null);
    }

    /// <summary>Writes the JSON object's members into the authored fields of the target.</summary>
    public static void FillFields(object target, IReadOnlyList<FieldInfo> fields, JsonElement json, string path, BuildContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Report(path, "the fields are a JSON object of field name to value");
            return;
        }

        // The document's members drive the loop, so a field it does not mention keeps the value
        // its constructor gave it. A repeated member is written again and the last one stays.
        foreach (var property in json.EnumerateObject())
        {
            // Already used by ReadRecord to choose the class, so it is not looked up as a field.
            if (property.Name == TypeProperty)
            {
                continue;
            }

            var field = FindField(fields, property.Name);
            var fieldPath = $"{path}/{property.Name}";
            if (field is null)
            {
                context.Report(fieldPath, $"{target.GetType().Name} has no authored field \"{property.Name}\"");
                continue;
            }

            // The target is held as an object, so a struct record is filled inside its box and the
            // caller returns that same box.
            field.SetValue(target, Read(property.Value, field.FieldType, fieldPath, context));
        }
    }

    /// <summary>
    /// Names must match exactly, including case.
    /// </summary>
    private static FieldInfo? FindField(IReadOnlyList<FieldInfo> fields, string name)
    {
        foreach (var field in fields)
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>
    /// Chooses by declared type, with ReadRecord as the last resort. Lists and dictionaries must be
    /// caught before it, because it would treat them as records with authored fields.
    /// </summary>
    private static object? ReadValue(JsonElement json, Type type, string path, BuildContext context)
    {
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : Mismatch(json, type, path, context);
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : Mismatch(json, type, path, context);
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, path, context);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(json, type, path, context);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return ReadVector(json, type, path, context);
        }

        if (type == typeof(Color))
        {
            return ReadColor(json, path, context);
        }

        // Engine objects are never created inline from a field's JSON; the field can only refer to
        // one.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(json, type, path, context);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            // Items are read first because the array needs its final length. JSON that is not a
            // list gives an empty array along with the report, not null.
            var items = ReadItems(json, type.GetElementType()!, path, context);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(json, type.GetGenericArguments()[0], path, context))
            {
                list.Add(item);
            }

            return list;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return ReadDictionary(json, type, path, context);
        }

        return ReadRecord(json, type, path, context);
    }

    /// <summary>
    /// Returns null so that a reader can report and leave in one statement; Read then supplies the
    /// default.
    /// </summary>
    private static object? Mismatch(JsonElement json, Type type, string path, BuildContext context)
    {
        context.Report(path, $"expected {TypeName(type)}, found {Describe(json)}");
        return null;
    }

    private static object? ReadNumber(JsonElement json, Type type, string path, BuildContext context)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            return Mismatch(json, type, path, context);
        }

        // Each arm boxes the number as the field's own type. The TryGet methods refuse fractions
        // and values out of range, so 300 for a byte or 1.5 for an int is reported, not rounded or
        // wrapped. The finite checks catch numbers such as 1e39, which a float can only hold as
        // infinity.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => json.TryGetSByte(out var v) ? v : null,
            TypeCode.Byte => json.TryGetByte(out var v) ? v : null,
            TypeCode.Int16 => json.TryGetInt16(out var v) ? v : null,
            TypeCode.UInt16 => json.TryGetUInt16(out var v) ? v : null,
            TypeCode.Int32 => json.TryGetInt32(out var v) ? v : null,
            TypeCode.UInt32 => json.TryGetUInt32(out var v) ? v : null,
            TypeCode.Int64 => json.TryGetInt64(out var v) ? v : null,
            TypeCode.UInt64 => json.TryGetUInt64(out var v) ? v : null,
            TypeCode.Single => json.TryGetSingle(out var v) && float.IsFinite(v) ? v : null,
            TypeCode.Double => json.TryGetDouble(out var v) && double.IsFinite(v) ? v : null,
            TypeCode.Decimal => json.TryGetDecimal(out var v) ? v : null,
            _ => null,
        };
        if (value is null)
        {
            context.Report(path, $"{json.GetRawText()} does not fit in {TypeName(type)}");
        }

        return value;
    }

    private static object? ReadEnum(JsonElement json, Type type, string path, BuildContext context)
    {
        // A combination such as 1 | 2 = 3 often has no name of its own, so Enum.IsDefined would
        // refuse it. Flags enums skip that test, and so also accept numbers with unnamed bits.
        var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        if (json.ValueKind == JsonValueKind.String)
        {
            // Names are case-sensitive. For a flags enum the text may list several, separated by
            // commas.
            var text = json.GetString()!;

            // Numbers written as text would slip past the name check; names only.
            if (text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-'
                && Enum.TryParse(type, text, ignoreCase: false, out var named) && (flags || Enum.IsDefined(type, named!)))
            {
                return named;
            }

            context.Report(path, $"\"{text}\" is not a name of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return null;
        }

        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            var value = Enum.ToObject(type, number);
            if (flags || Enum.IsDefined(type, value))
            {
                return value;
            }

            context.Report(path, $"{number} is not a value of {type.Name}");
            return null;
        }

        return Mismatch(json, type, path, context);
    }

    private static object? ReadVector(JsonElement json, Type type, string path, BuildContext context)
    {
        var size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        // Starts as zeros, so members left out of an object stay 0: {"x": 1} read as a Vector3
        // gives (1, 0, 0).
        Span<float> c = stackalloc float[4];
        // A quaternion must name all four members, since a w left at 0 would silently give a
        // different rotation. Arrays need the exact count for all these types.
        if (!ReadComponents(json, size, ["x", "y", "z", "w"], type == typeof(Quaternion), c))
        {
            context.Report(path, $"expected {TypeName(type)} as [{string.Join(", ", "xyzw"[..size].ToCharArray())}] or an object of those, found {Describe(json)}");
            return null;
        }

        return size switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ when type == typeof(Quaternion) => new Quaternion(c[0], c[1], c[2], c[3]),
            _ => new Vector4(c[0], c[1], c[2], c[3]),
        };
    }

    private static object? ReadColor(JsonElement json, string path, BuildContext context)
    {
        // Text that does not parse falls through: ReadComponents refuses a string, so it ends in
        // the report below.
        if (json.ValueKind == JsonValueKind.String && Color.TryParse(json.GetString(), out var parsed))
        {
            return parsed;
        }

        Span<float> c = stackalloc float[4];
        // Alpha is opaque unless given: [1, 0, 0] and {"r": 1} both give (1, 0, 0, 1).
        c[3] = 1f;
        // An object counts as size 4 so that "a" is an allowed member; an array sets its own size,
        // which must be 3 or 4.
        var length = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : 4;
        if ((json.ValueKind != JsonValueKind.Array || length is 3 or 4) && ReadComponents(json, length, ["r", "g", "b", "a"], false, c))
        {
            return new Color(c[0], c[1], c[2], c[3]);
        }

        context.Report(path, $"expected a colour as \"#RRGGBB[AA]\", a colour name, [r, g, b(, a)] or {{\"r\", \"g\", \"b\", \"a\"}}, found {Describe(json)}");
        return null;
    }

    /// <summary>An array of exactly <paramref name="size"/> numbers, or an object whose named members are numbers (missing ones keep their value).</summary>
    private static bool ReadComponents(JsonElement json, int size, string[] names, bool allRequired, Span<float> into)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            if (json.GetArrayLength() != size)
            {
                return false;
            }

            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Numbers are written straight into the caller's span, so after a false result it
                // may be partly filled and must not be used.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out into[i]) || !float.IsFinite(into[i]))
                {
                    return false;
                }

                i++;
            }

            return true;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var found = 0;
        foreach (var property in json.EnumerateObject())
        {
            var index = Array.IndexOf(names, property.Name);
            // The names list is shared by all vector sizes, and the size limit cuts it short: "z"
            // has index 2 and is refused for a Vector2.
            if (index < 0 || index >= size || property.Value.ValueKind != JsonValueKind.Number
                || !property.Value.TryGetSingle(out into[index]) || !float.IsFinite(into[index]))
            {
                return false;
            }

            found++;
        }

        // For a quaternion, x, y and z alone make found 3 against a size of 4, so the read fails.
        // Where members are optional, even an empty object passes.
        return !allRequired || found == size;
    }

    private static List<object?> ReadItems(JsonElement json, Type itemType, string path, BuildContext context)
    {
        var items = new List<object?>();
        if (json.ValueKind != JsonValueKind.Array)
        {
            // Wrapped as an array type only so that the message says "a list of ..."; the returned
            // null is ignored in favour of the empty list.
            Mismatch(json, itemType.MakeArrayType(), path, context);
            return items;
        }

        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A bad item is still added, as its default, so positions match the document and the
            // remaining items are checked too. Paths count from zero, as in "fields/points[0]".
            items.Add(Read(item, itemType, $"{path}[{index++}]", context));
        }

        return items;
    }

    /// <summary>
    /// JSON member names are text, so each is converted to the key type; string, enum and int keys
    /// are supported. The value goes through Read like any field.
    /// </summary>
    private static object? ReadDictionary(JsonElement json, Type type, string path, BuildContext context)
    {
        var arguments = type.GetGenericArguments();
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Mismatch(json, type, path, context);
        }

        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var property in json.EnumerateObject())
        {
            var entryPath = $"{path}/{property.Name}";
            object? key = null;
            if (arguments[0] == typeof(string))
            {
                key = property.Name;
            }
            else if (arguments[0].IsEnum && Enum.TryParse(arguments[0], property.Name, false, out var named) && Enum.IsDefined(arguments[0], named!))
            {
                key = named;
            }
            else if (arguments[0] == typeof(int) && int.TryParse(property.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                key = number;
            }

            if (key is null)
            {
                context.Report(entryPath, $"\"{property.Name}\" is not a key of type {TypeName(arguments[0])}");
                // Only this entry is dropped; the loop goes on so that later entries are checked
                // as well.
                continue;
            }

            // The indexer replaces where Add would throw. With int keys, "1" and "01" are the same
            // key and the later value stays.
            dictionary[key] = Read(property.Value, arguments[1], entryPath, context);
        }

        return dictionary;
    }

    private static object? ReadReference(JsonElement json, Type type, string path, BuildContext context)
    {
        // The field's type does not decide between the two kinds of reference; the JSON does, by
        // naming "ref" or "asset". Either may also name a component, which is passed on to the
        // resolver.
        if (!AssetReference.IsReferenceObject(json, out var refPath, out var assetKey, out var component))
        {
            context.Report(path, $"a {TypeName(type)} field takes {{\"ref\": \"Root/Child\"}} or {{\"asset\": \"Assets/...\"}} (or null), found {Describe(json)}");
            return null;
        }

        if (refPath is not null && assetKey is not null)
        {
            context.Report(path, "a reference names either \"ref\" or \"asset\", not both");
            return null;
        }

        if (assetKey is not null)
        {
            // Checked before the resolver is called, so neither the key collector nor the loader
            // is given a malformed key from a field.
            if (!ContentPaths.IsValidKey(assetKey))
            {
                context.Report(path, $"\"{assetKey}\" is not a valid asset key (\"Assets/...\")");
                return null;
            }

            // In the first reading this is the collector that gathers the keys to load; in the
            // second it returns the real asset, converted to the field's type or reported.
            return context.Assets.Resolve(assetKey, component, type, path, context);
        }

        return InnerReferences.Resolve(refPath!, component, type, path, context);
    }

    private static object? ReadRecord(JsonElement json, Type type, string path, BuildContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Mismatch(json, type, path, context);
        }

        // The declared type is used unless "$type" names another.
        var concrete = type;
        if (json.TryGetProperty(TypeProperty, out var typeName))
        {
            var name = typeName.ValueKind == JsonValueKind.String ? typeName.GetString()! : string.Empty;
            // Registration alone is not enough: a registered component or data asset has another
            // kind and is refused here.
            if (!context.Registry.TryGet(name, out concrete, out var kind) || kind != ContentTypeKind.Record)
            {
                context.Report($"{path}/{TypeProperty}", $"\"{name}\" is not a registered record type");
                return null;
            }

            // Setting the field would throw if the named type did not fit it, so this is reported
            // first.
            if (!type.IsAssignableFrom(concrete))
            {
                context.Report($"{path}/{TypeProperty}", $"{name} is not a {TypeName(type)}");
                return null;
            }
        }

        // A field declared as an abstract class or interface needs "$type" to say what to create.
        // The test runs on the final choice, so naming an abstract class is refused as well.
        if (concrete.IsAbstract || concrete.IsInterface)
        {
            context.Report(path, $"{TypeName(type)} is abstract: name a registered record with \"{TypeProperty}\"");
            return null;
        }

        // The attribute must be on the class itself; a subclass of a [Serializable] class does not
        // inherit the permission.
        if (concrete == typeof(object) || !concrete.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            context.Report(path, $"fields of type {TypeName(concrete)} cannot be written by content (not a [Serializable] record)");
            return null;
        }

        var record = SerializedFields.NewRecord(concrete);
        // Records nest through this call: FillFields reads each member, which may be another
        // record, under a longer path.
        FillFields(record, SerializedFields.Of(concrete), json, path, context);
        if (record is PersistentCall call)
        {
            // Kept with its path for Context.CheckCalls, which Finish runs after the second
            // reading. ReadFields clears the list before each reading, so calls from the first are
            // not checked twice.
            context.Calls.Add((call, path));
        }

        return record;
    }

    /// <summary>
    /// Wording for problem messages, built from the inside out: List&lt;int[]&gt; gives "a list of
    /// a list of a whole number (Int32)". An enum has the type code of its underlying number, so it
    /// is described as a whole number with the enum's name in brackets.
    /// </summary>
    internal static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            return $"a list of {TypeName(type.GetElementType()!)}";
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return $"a list of {TypeName(type.GetGenericArguments()[0])}";
        }

        return Type.GetTypeCode(type) switch
        {
            TypeCode.String => "text",
            TypeCode.Boolean => "true or false",
            TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16 or TypeCode.Byte or TypeCode.SByte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 => $"a whole number ({type.Name})",
            TypeCode.Single or TypeCode.Double or TypeCode.Decimal => $"a number ({type.Name})",
            _ => type.Name,
        };
    }

    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Keeps long text from flooding a message: 40 characters pass unchanged, while 41 become the
    /// first 40 and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
