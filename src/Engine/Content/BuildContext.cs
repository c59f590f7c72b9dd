using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>State of one document being built: where problems go, what inner references resolve against, how asset keys resolve.</summary>
internal sealed class BuildContext(string key, ContentTypeRegistry registry, IAssetResolver assets)
{
    public string Key { get; } = key;

    public ContentTypeRegistry Registry { get; } = registry;

    public IAssetResolver Assets { get; set; } = assets;

    public List<ContentProblem> Problems { get; } = [];

    /// <summary>Listeners met while reading fields, checked once every target is known.</summary>
    public List<(PersistentCall Call, string Path)> Calls { get; } = [];

    /// <summary>The template's root, against which <c>{"ref": ...}</c> paths resolve; null in data assets.</summary>
    public SceneObject? DocumentRoot { get; set; }

    public bool HasProblems => Problems.Count > 0;

    public void Report(string path, string message) => Problems.Add(new ContentProblem(Key, path, message));

    public void CheckCalls()
    {
        foreach (var (call, path) in Calls)
        {
            if (call.Target is null)
            {
                Report(path, "the listener has no target");
                continue;
            }

            var problem = ContentCallables.Check(call.Target.GetType(), call.Method, call.Argument);
            if (problem is not null)
            {
                Report(path, problem);
            }
        }
    }
}

/// <summary>Turns an <c>{"asset": key}</c> reference into the value a field of the given type receives.</summary>
internal interface IAssetResolver
{
    object? Resolve(string key, string? component, Type fieldType, string path, BuildContext context);
}

/// <summary>The first reading of a document: notes every asset key it names, so they load before the real reading.</summary>
internal sealed class AssetKeyCollector(ContentCatalog? catalog) : IAssetResolver
{
    public SortedSet<string> Keys { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys the document names that the catalogue lacks, with where they are named.</summary>
    public List<(string Key, string Path)> Missing { get; } = [];

    public object? Resolve(string key, string? component, Type fieldType, string path, BuildContext context)
    {
        if (catalog is not null && !catalog.TryGet(key, out _))
        {
            context.Report(path, $"there is no asset \"{key}\" in the content catalogue");
            Missing.Add((key, path));
            return null;
        }

        Keys.Add(key);
        return null;
    }
}
