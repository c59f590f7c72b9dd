/*
 * Looks a key up among the given loads and lets that load's content choose the form that suits the
 * field; failures are reported to the build context and give null.
 */
namespace Tessamoor.Engine.Content;

/// <summary>Resolves <c>{"asset": key}</c> to the loaded dependency, as the field's type wants it.</summary>
internal sealed class LoadedAssetResolver(IReadOnlyList<LoadOperation> dependencies, ContentTypeRegistry registry) : IAssetResolver
{
    public object? Resolve(string key, string? component, Type fieldType, string path, BuildContext context)
    {
        // A key not listed and a listed load without content yet get the same report.
        var dependency = dependencies.FirstOrDefault(d => d.Key == key);
        if (dependency?.Content is null)
        {
            context.Report(path, $"the asset \"{key}\" is not loaded");
            return null;
        }

        if (dependency.Content.TryGetAs(fieldType, component, registry, out var value, out var error))
        {
            return value;
        }

        context.Report(path, error);
        return null;
    }
}
