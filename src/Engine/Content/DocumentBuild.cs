using System.Reflection;
using System.Text.Json;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// A template or data asset document being turned into objects, in two readings: the structure and a first reading of
/// the fields find every problem and every asset key; once those assets are loaded the fields are read again with the
/// real assets. Between the readings nothing is shown to the game.
/// </summary>
internal abstract class DocumentBuild : IDisposable
{
    private readonly JsonDocument? _document;
    private readonly List<(object Target, IReadOnlyList<FieldInfo> Fields, JsonElement Json, string Path)> _fills = [];
    private bool _finished;

    protected DocumentBuild(string key, ReadOnlyMemory<byte> bytes, ContentTypeRegistry registry, ContentCatalog? catalog)
    {
        Collector = new AssetKeyCollector(catalog);
        Context = new BuildContext(key, registry, Collector);
        // The parser checks the UTF-8 of strings only when they are read, and then throws: check it all up front.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
        {
            Context.Report(string.Empty, "the file is not valid UTF-8");
            return;
        }

        try
        {
            _document = JsonDocument.Parse(bytes, ContentJson.DocumentOptions);
            if (ContentJson.FindUnreadableString(_document.RootElement) is { } broken)
            {
                Context.Report(broken, "a string holds a \\u escape of half a surrogate pair");
                _document.Dispose();
                _document = null;
            }
        }
        catch (JsonException ex)
        {
            Context.Report(string.Empty, $"the file is not valid JSON ({ex.Message})");
        }
    }

    public BuildContext Context { get; }

    public AssetKeyCollector Collector { get; }

    public EngineObject? Result { get; protected set; }

    /// <summary>Builds the document; true when it is free of problems, with <see cref="Collector"/> holding the asset keys it needs.</summary>
    public static DocumentBuild Start(string key, ContentKind kind, ReadOnlyMemory<byte> bytes, ContentTypeRegistry registry, ContentCatalog? catalog)
    {
        DocumentBuild build = kind switch
        {
            ContentKind.Template => new TemplateBuild(key, bytes, registry, catalog),
            ContentKind.Timeline => new TimelineBuild(key, bytes, registry, catalog),
            _ => new DataAssetBuild(key, bytes, registry, catalog),
        };
        if (build._document is not null)
        {
            build.BuildStructure(build._document.RootElement);
            build.ReadFields(build.Collector);
        }

        return build;
    }

    /// <summary>Reads the fields again with the loaded assets, then checks listeners and lets the objects rebuild caches.</summary>
    public void Finish(IAssetResolver assets)
    {
        ReadFields(assets);
        Context.CheckCalls();
        CheckRules();
        if (!Context.HasProblems)
        {
            NotifyFieldsRestored();
            _finished = true;
        }
    }

    private void CheckRules()
    {
        if (Context.HasProblems)
        {
            return;
        }

        foreach (var (target, _, _, path) in _fills)
        {
            if (target is IContentRules rules)
            {
                foreach (var (field, rule) in rules.ContentProblems())
                {
                    Context.Report($"{path}/{field}", rule);
                }
            }
        }
    }

    /// <summary>The finished object, handed over: disposing the build no longer destroys it.</summary>
    public EngineObject TakeResult()
    {
        if (!_finished || Result is null)
        {
            throw new InvalidOperationException("The document has not been built.");
        }

        var result = Result;
        Result = null;
        return result;
    }

    protected abstract void BuildStructure(JsonElement root);

    protected abstract void NotifyFieldsRestored();

    protected void AddFill(object target, JsonElement json, string path) =>
        _fills.Add((target, SerializedFields.Of(target.GetType()), json, path));

    /// <summary>Reports members other than the known ones: a misspelt member must not be silently ignored.</summary>
    protected bool CheckMembers(JsonElement json, string path, params string[] known)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Context.Report(path, $"expected an object, found {FieldValueReader.Describe(json)}");
            return false;
        }

        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                Context.Report($"{path}/{property.Name}", $"unknown member \"{property.Name}\" (known: {string.Join(", ", known)})");
            }
        }

        return true;
    }

    protected static string? Text(JsonElement json, string name) =>
        json.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>Creates a registered type of the expected kind, reporting why not otherwise.</summary>
    protected object? Create(string? typeName, ContentTypeKind expected, string path)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            Context.Report(path, "the type name is missing");
            return null;
        }

        if (!Context.Registry.TryGet(typeName, out var type, out var kind))
        {
            Context.Report(path, $"unknown type \"{typeName}\": content may only name registered types");
            return null;
        }

        if (kind != expected)
        {
            Context.Report(path, $"\"{typeName}\" is a registered {kind}, not a {expected}");
            return null;
        }

        if (type.IsAbstract)
        {
            Context.Report(path, $"\"{typeName}\" is abstract");
            return null;
        }

        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            Context.Report(path, $"\"{typeName}\" could not be created ({ex.InnerException?.Message ?? ex.Message})");
            return null;
        }
    }

    private void ReadFields(IAssetResolver assets)
    {
        Context.Assets = assets;
        Context.Calls.Clear();
        foreach (var (target, fields, json, path) in _fills)
        {
            FieldValueReader.FillFields(target, fields, json, path, Context);
        }
    }

    public void Dispose()
    {
        _document?.Dispose();
        if (Result is not null)
        {
            EngineObject.DestroyImmediate(Result);
            Result = null;
        }
    }
}
