/*
 * Takes one asset key from catalogue entry to finished content. RunLoadAsync reads and parses on
 * the thread pool, then hops back to the loop before it touches the operation, the shared table or
 * engine objects. A parsed picture, sound or table ends in FinishRaw; a document goes to
 * BuildDocumentAsync, which acquires the assets it names through the same load path and waits for
 * them to settle. Failures go through FailLoad, which drops the key from the table and gives back
 * the references taken so far. Releasing the last reference can abandon a load during any wait, so
 * the state is read again after each one.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

public sealed partial class AssetLoader
{
    /// <summary>
    /// One key's load: catalogue, bytes (thread pool, checked against the catalogue), then on the loop: build, load
    /// the assets the document names, build again with them. Each step re-checks that someone still wants the result.
    /// </summary>
    private async Task RunLoadAsync(LoadOperation op, string[] chain)
    {
        try
        {
            var shipped = await EnsureInitializedAsync().ConfigureAwait(false);
            await new MainLoopHop(_loop);

            // A catalogue update may have replaced the shipped locator.
            var locator = _locator ?? shipped;
            // Unload has already removed the operation and released its dependencies, so there is
            // nothing left to settle here.
            if (op.IsAbandoned)
            {
                return;
            }

            if (!locator.Locate(op.Key, out var location))
            {
                FailLoad(op, new ContentLoadException(op.Key, "the key is not in the content catalogue"));
                return;
            }

            // Checked before any dependency is acquired: loads in a cycle would wait for each
            // other to settle and never finish.
            if (FindCycle(locator.Active, op.Key) is { } cycle)
            {
                FailLoad(op, new ContentLoadException(op.Key, $"its dependencies form a cycle ({cycle})"));
                return;
            }

            var token = op.Cancellation.Token;
            var (bytes, raw) = await Task.Run(
                async () => ParseRaw(location.Entry, await _files.ReadAsync(location, null, token).ConfigureAwait(false)),
                token).ConfigureAwait(false);
            await new MainLoopHop(_loop);
            if (op.IsAbandoned)
            {
                // The parsed object has no LoadedContent to own it yet, so it must be destroyed
                // here or it would outlive the abandoned load.
                EngineObject.DestroyImmediate(raw);
                return;
            }

            op.Progress = 0.5f;
            if (raw is not null)
            {
                FinishRaw(op, location.Entry.Kind, raw);
                return;
            }

            await BuildDocumentAsync(op, location.Entry.Kind, bytes, chain, locator.Active);
        }
        catch (Exception ex)
        {
            // FailLoad tests for abandonment again, which covers a release that happens during the
            // hop.
            if (!op.IsAbandoned)
            {
                await new MainLoopHop(_loop);
                FailLoad(op, AsLoadException(op.Key, ex));
            }
        }
    }

    private async Task BuildDocumentAsync(LoadOperation op, ContentKind kind, byte[] bytes, string[] chain, ContentCatalog catalog)
    {
        using var build = DocumentBuild.Start(op.Key, kind, bytes, _registry, catalog);
        if (build.Context.HasProblems)
        {
            FailLoad(op, Problems(op.Key, build.Context.Problems));
            return;
        }

        string[] inner = [.. chain, op.Key];
        // The catalogue's lists were checked earlier; this checks the keys the document itself
        // names. With a chain of A and this load being B, a reference to A fails as "A -> B -> A".
        foreach (var key in build.Collector.Keys)
        {
            if (Array.IndexOf(inner, key) >= 0)
            {
                FailLoad(op, new ContentLoadException(op.Key, $"its dependencies form a cycle ({string.Join(" -> ", inner)} -> {key})"));
                return;
            }

            // Recorded as soon as it is acquired, so a failure on a later key still releases this
            // reference.
            op.Dependencies.Add(Acquire(key, inner));
        }

        if (op.Dependencies.Count > 0)
        {
            // A copy, because abandoning this load during the wait clears op.Dependencies.
            var dependencies = op.Dependencies.ToArray();
            op.Progress = 0.6f;
            await Task.WhenAll(dependencies.Select(d => d.Settled)).ConfigureAwait(false);
            await new MainLoopHop(_loop);
            if (op.IsAbandoned)
            {
                return;
            }

            var failed = Array.Find(dependencies, d => d.State != LoadState.Loaded);
            if (failed is not null)
            {
                // The deepest failure is carried upwards: if A needs B and B needs C, and C fails
                // without naming a file, B records C as the failed file and A takes the same value
                // from B.
                FailLoad(op, new ContentLoadException(op.Key, $"its dependency \"{failed.Key}\" failed: {failed.Error?.Cause ?? "it was unloaded"}")
                {
                    TransferFailed = failed.Error?.TransferFailed ?? false,
                    FailedFile = failed.Error?.FailedFile ?? failed.Key,
                    FailedFileCause = failed.Error?.FailedFileCause ?? "it was unloaded",
                });
                return;
            }
        }

        build.Finish(new LoadedAssetResolver(op.Dependencies, _registry));
        if (build.Context.HasProblems)
        {
            FailLoad(op, Problems(op.Key, build.Context.Problems));
            return;
        }

        op.Succeed(new LoadedContent(op.Key, kind, build.TakeResult(), null));
    }

    private void FinishRaw(LoadOperation op, ContentKind kind, EngineObject raw)
    {
        EngineObject? converted = null;
        try
        {
            // The first converter that accepts the object wins; with none, converted stays null
            // and the content holds only the raw object.
            var converter = _settings.Converters.FirstOrDefault(c => c.CanConvert(raw));
            converted = converter?.Convert(raw);
        }
        catch (Exception ex)
        {
            EngineObject.DestroyImmediate(raw);
            FailLoad(op, new ContentLoadException(op.Key, $"converting the {kind} failed ({ex.GetType().Name}: {ex.Message})", null, ex));
            return;
        }

        op.Succeed(new LoadedContent(op.Key, kind, raw, converted));
    }

    private static ContentLoadException Problems(string key, IReadOnlyList<ContentProblem> problems) =>
        new(key, ContentLoadException.Describe(problems), problems);

    /// <summary>Pictures, sounds and tables are parsed where they are read; documents wait for the loop.</summary>
    internal static (byte[] Bytes, EngineObject? Raw) ParseRaw(CatalogEntry entry, byte[] bytes)
    {
        try
        {
            switch (entry.Kind)
            {
                case ContentKind.Image:
                    return (bytes, ImageHeaderReader.Read(entry.Key, bytes));
                case ContentKind.Sound:
                    // The leading bytes choose the reader, not the key's extension.
                    return (bytes, Audio.OggVorbisReader.IsOgg(bytes) ? OggSound(entry.Key, bytes) : WavHeaderReader.Read(entry.Key, bytes));
                case ContentKind.TextTable:
                    var problems = new List<ContentProblem>();
                    var table = TextTableReader.Read(entry.Key, bytes, problems);
                    if (problems.Count > 0)
                    {
                        throw new ContentLoadException(entry.Key, ContentLoadException.Describe(problems), problems);
                    }

                    return (bytes, table);
                default:
                    return (bytes, null);
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException or System.Text.DecoderFallbackException)
        {
            // Gives the parsers' different format errors one exception type, with the original
            // kept as the inner one.
            throw new ContentFileException(ex.Message, ex);
        }
    }

    /// <summary>A cycle through the key in the catalogue's dependency lists, as "a -> b -> a", or null.</summary>
    private static string? FindCycle(ContentCatalog catalog, string start)
    {
        // path holds the branch being walked, done holds each key ever entered. For s -> a -> b ->
        // a, the second a is found at index 1, so the result is "a -> b -> a" without s.
        var path = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal);

        string? Visit(string key)
        {
            var index = path.IndexOf(key);
            if (index >= 0)
            {
                return string.Join(" -> ", path.Skip(index).Append(key));
            }

            // Must follow the path test, since a key on the current branch is in done too and its
            // cycle would be missed. A key the catalogue lacks counts as a leaf.
            if (!done.Add(key) || !catalog.TryGet(key, out var entry))
            {
                return null;
            }

            path.Add(key);
            foreach (var dependency in entry.Dependencies)
            {
                if (Visit(dependency) is { } found)
                {
                    return found;
                }
            }

            path.RemoveAt(path.Count - 1);
            return null;
        }

        return Visit(start);
    }

    // The headers give the format and length; the file stays encoded for the backend to stream.
    private static SoundAsset OggSound(string key, ReadOnlyMemory<byte> bytes)
    {
        try
        {
            var clip = Audio.OggVorbisReader.ReadClip(bytes.ToArray(), key);
            return new SoundAsset(key, clip.Channels, clip.Frequency, 16, clip.SampleFrames, bytes);
        }
        catch (Audio.AudioFormatException ex)
        {
            // The reader puts the key in front of its messages; it is cut off here, and the
            // exception becomes a type that ParseRaw catches.
            throw new InvalidDataException(ex.Message.Replace(key + ": ", string.Empty, StringComparison.Ordinal), ex);
        }
    }
}
