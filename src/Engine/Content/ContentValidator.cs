/*
 * Validates a content folder by building its assets and gathering what goes wrong in one shared
 * problem list. Validate first scans the folder into a fresh catalogue and compares it with the
 * written one, if there is one, then has a ValidationRun load each entry. The run works depth
 * first: Load calls Build, a document's asset references come back through Resolve, and Resolve
 * calls Load for the key referred to. Loaded content is held until the run is disposed, because
 * documents built later may refer to it.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Checks a content folder without running the game: the catalogue against the files, and every template, data
/// asset, picture, sound and table built for real, with every inner reference, asset key and listener binding.
/// Nothing is kept; the result is the list of problems (empty when the content is sound).
/// </summary>
public sealed class ContentValidator(ContentTypeRegistry registry, IReadOnlyList<IAssetConverter>? converters = null)
{
    public IReadOnlyList<ContentProblem> Validate(string contentRoot)
    {
        var problems = new List<ContentProblem>();
        var catalog = ReadCatalog(contentRoot, problems);
        using var run = new ValidationRun(contentRoot, catalog, registry, converters ?? [], problems);
        foreach (var entry in catalog.Entries)
        {
            run.Load(entry.Key);
        }

        // The sort is stable, so problems of one file stay in the order they were found. The list
        // is copied before the run is disposed.
        return [.. problems.OrderBy(p => p.File, StringComparer.Ordinal)];
    }

    private static ContentCatalog ReadCatalog(string contentRoot, List<ContentProblem> problems)
    {
        var built = ContentCatalog.Build(contentRoot);
        var file = Path.Combine(contentRoot, ContentCatalog.FileName);
        if (!File.Exists(file))
        {
            return built;
        }

        try
        {
            var written = ContentCatalog.Parse(File.ReadAllBytes(file), ContentCatalog.FileName);
            foreach (var entry in built.Entries)
            {
                if (!written.TryGet(entry.Key, out var listed))
                {
                    problems.Add(new ContentProblem(ContentCatalog.FileName, entry.Key, "the file is not in the catalogue; rebuild it"));
                }
                else if (!listed.SameFileAs(entry) || !listed.Dependencies.SequenceEqual(entry.Dependencies))
                {
                    // Dependencies are compared in order, so the same keys listed in another order
                    // also count as out of date.
                    problems.Add(new ContentProblem(ContentCatalog.FileName, entry.Key, "the catalogue's size, hash or dependencies are out of date; rebuild it"));
                }
            }

            foreach (var key in written.Keys.Where(k => !built.TryGet(k, out _)))
            {
                problems.Add(new ContentProblem(ContentCatalog.FileName, key, "the catalogue lists a file that does not exist"));
            }
        }
        catch (ContentLoadException ex)
        {
            // Cause is used instead of Message because the problem already names the file.
            problems.Add(new ContentProblem(ContentCatalog.FileName, string.Empty, ex.Cause));
        }

        // The scanned catalogue is returned even when a written one exists, so a stale or
        // unreadable catalog.json does not stop the actual files from being checked.
        return built;
    }

    /// <summary>Builds each key once, dependencies first, remembering what failed so a broken asset is reported once, in its own file.</summary>
    private sealed class ValidationRun(string contentRoot, ContentCatalog catalog, ContentTypeRegistry registry, IReadOnlyList<IAssetConverter> converters, List<ContentProblem> problems) : IAssetResolver, IDisposable
    {
        /// <summary>
        /// A null value marks a key that was tried and failed; a missing key has not finished
        /// loading.
        /// </summary>
        private readonly Dictionary<string, LoadedContent?> _done = new(StringComparer.Ordinal);
        /// <summary>
        /// Keys being built right now, outermost first; meeting one of them again means a cycle.
        /// </summary>
        private readonly List<string> _stack = [];

        public LoadedContent? Load(string key)
        {
            if (_done.TryGetValue(key, out var known))
            {
                return known;
            }

            if (_stack.Contains(key))
            {
                // With X, A and B on the stack and A requested again, SkipWhile drops X and the
                // message reads "A -> B -> A".
                problems.Add(new ContentProblem(key, string.Empty, $"its dependencies form a cycle ({string.Join(" -> ", _stack.SkipWhile(k => k != key))} -> {key})"));
                return null;
            }

            _stack.Add(key);
            var content = catalog.TryGet(key, out var entry) ? Build(entry) : null;
            _stack.RemoveAt(_stack.Count - 1);
            // Failures are stored too, so a broken asset is built and reported once however many
            // documents refer to it.
            _done[key] = content;
            return content;
        }

        public object? Resolve(string key, string? component, Type fieldType, string path, BuildContext context)
        {
            var content = Load(key);
            if (content is null)
            {
                context.Report(path, $"the asset \"{key}\" does not load (see its own problems)");
                return null;
            }

            if (content.TryGetAs(fieldType, component, registry, out var value, out var error))
            {
                return value;
            }

            context.Report(path, error);
            return null;
        }

        private LoadedContent? Build(CatalogEntry entry)
        {
            byte[] bytes;
            EngineObject? raw;
            try
            {
                bytes = File.ReadAllBytes(Path.Combine(contentRoot, entry.Path));
                (bytes, raw) = AssetLoader.ParseRaw(entry, bytes);
            }
            catch (Exception ex) when (ex is ContentFileException or IOException or ContentLoadException)
            {
                // An exception that carries its own problems passes them on with their document
                // paths; any other becomes one problem for the whole file.
                problems.AddRange(ex is ContentLoadException { Problems.Count: > 0 } load ? load.Problems : [new ContentProblem(entry.Key, string.Empty, ex.Message)]);
                return null;
            }

            if (raw is not null)
            {
                // Fields that take the converted form (a sprite of an image) must check as the game loads them.
                return new LoadedContent(entry.Key, entry.Kind, raw, converters.FirstOrDefault(c => c.CanConvert(raw))?.Convert(raw));
            }

            using var build = DocumentBuild.Start(entry.Key, entry.Kind, bytes, registry, catalog);
            foreach (var (missing, path) in build.Collector.Missing)
            {
                // The missing file is the one to name first; the document that needs it is reported too.
                problems.Add(new ContentProblem(missing, string.Empty, $"the file is missing; \"{entry.Key}\" at {path} needs it"));
            }

            // The second reading, which resolves references through this run, happens only if the
            // first found nothing wrong.
            if (!build.Context.HasProblems)
            {
                build.Finish(this);
            }

            if (build.Context.HasProblems)
            {
                problems.AddRange(build.Context.Problems);
                return null;
            }

            return new LoadedContent(entry.Key, entry.Kind, build.TakeResult(), null);
        }

        public void Dispose()
        {
            // Content is destroyed only here, once nothing more will be built; failed keys hold
            // null and are skipped.
            foreach (var content in _done.Values)
            {
                content?.Destroy();
            }
        }
    }
}
