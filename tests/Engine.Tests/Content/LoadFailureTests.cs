/*
 * Checks that a load which cannot succeed ends in a failed handle with a useful message, instead
 * of hanging or throwing into the loop. Break damages the fixture folder according to a case name,
 * then the test creates a loader, requests a key and steps the headless host until the handle is
 * done. CaptureSink collects the log so that messages can be counted. Further tests cover a
 * request for the wrong type, a retry after a failure and a dependency cycle.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Support;

namespace Tessamoor.Engine.Tests.Content;

public sealed class LoadFailureTests : IDisposable
{
    private const string Panel = "Assets/Prefab/Panel.template.json";
    private const string Config = "Assets/Data/Config.asset.json";

    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new();
    private readonly CaptureSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each row holds a case name, the key to load and part of the expected message. The name also
    /// selects the damage in Break, so the two must be spelt alike.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "missing key", "Assets/Prefab/Nothing.template.json", "not in the content catalogue" },
        { "bad JSON", Panel, "not valid JSON" },
        { "unknown type", Panel, "unknown type \"Evil.Payload\"" },
        { "broken inner ref", Panel, "the reference \"Panel/Body/Missing\" is broken" },
        { "missing asset ref", Panel, "no asset \"Assets/Data/Gone.asset.json\"" },
        { "failing dependency", Panel, $"its dependency \"{Config}\" failed" },
        { "field of the wrong type", Panel, "Panel/components[0]/fields/Count: expected a whole number (Int32), found the text \"three\"" },
        { "unknown field", Config, "has no authored field \"Sped\"" },
        { "unmarked listener", Panel, "no method \"NotCallable\" marked [ContentCallable]" },
        { "hash mismatch", Config, "does not match the catalogue" },
        { "file missing", Config, "is missing from the content folder" },
        { "asset of the wrong kind", Panel, "is a TextTable" },
        { "unsafe key", "Assets/../secret.asset.json", "not a valid key" },
        { "invalid UTF-8", Panel, "not valid UTF-8" },
        { "half surrogate escape", Panel, "root/components[0]/fields/Title: a string holds a \\u escape of half a surrogate pair" },
        { "UI component on a plain transform", Panel, "Panel/Body/components[0]/type: Image is a UI component" },
    };

    /// <summary>
    /// A name without a case here leaves the folder intact. "missing key" and "unsafe key" rely on
    /// that, because in those rows the requested key is itself at fault.
    /// </summary>
    private void Break(string name)
    {
        switch (name)
        {
            case "bad JSON":
                _folder.Edit("Assets/Prefab/Panel.template.json", "\"Count\": 3,", "\"Count\": 3,,");
                break;
            case "unknown type":
                _folder.Edit("Assets/Prefab/Panel.template.json", "\"type\": \"Label\"", "\"type\": \"Evil.Payload\"");
                break;
            case "broken inner ref":
                _folder.Edit("Assets/Prefab/Panel.template.json", "Panel/Body/Icon", "Panel/Body/Missing");
                break;
            case "missing asset ref":
                _folder.Edit("Assets/Prefab/Panel.template.json", Config, "Assets/Data/Gone.asset.json");
                break;
            // Both cases make the same edit and differ in the key loaded: Config reports its own
            // unknown field, while Panel reports that its dependency failed.
            case "failing dependency":
            case "unknown field":
                _folder.Edit(Config, "\"Speed\"", "\"Sped\"");
                break;
            case "field of the wrong type":
                _folder.Edit("Assets/Prefab/Panel.template.json", "\"Count\": 3", "\"Count\": \"three\"");
                break;
            case "unmarked listener":
                _folder.Edit("Assets/Prefab/Panel.template.json", "\"Method\": \"Tap\"", "\"Method\": \"NotCallable\"");
                break;
            case "hash mismatch":
                // The catalogue is written first, so it keeps the hash of the old text. Changing
                // 2.5 to 9.5 keeps the length the same, which leaves the hash as the only thing
                // that differs.
                File.WriteAllBytes(_folder.PathOf(ContentCatalog.FileName), ContentCatalog.Build(_folder.Root).ToJson());
                _folder.Edit(Config, "2.5", "9.5");
                break;
            case "file missing":
                // Written while the file still exists, so the catalogue lists the key and the load
                // gets as far as the absent file. Otherwise the failure would be an unknown key.
                File.WriteAllBytes(_folder.PathOf(ContentCatalog.FileName), ContentCatalog.Build(_folder.Root).ToJson());
                File.Delete(_folder.PathOf(Config));
                break;
            case "invalid UTF-8":
                {
                    // A lone continuation byte in a string's text.
                    var path = _folder.PathOf(Panel);
                    var bytes = File.ReadAllBytes(path).ToList();
                    // Placing the byte just after the first quote puts it inside a string and
                    // leaves the JSON structure alone. The edit works on bytes because encoding a
                    // C# string as UTF-8 cannot produce a lone 0x80.
                    bytes.InsertRange(bytes.IndexOf((byte)'"') + 1, new byte[] { 0x80 });
                    File.WriteAllBytes(path, [.. bytes]);
                    break;
                }

            case "half surrogate escape":
                _folder.Edit(Panel, "\"面板\"", "\"\\ud800\"");
                break;
            case "UI component on a plain transform":
                // The fields go along with the Label, so that a leftover Text field cannot become
                // a second cause of failure.
                _folder.Edit(Panel, "\"type\": \"Label\", \"fields\": { \"Text\": \"正文\" }", "\"type\": \"Image\"");
                break;
            case "asset of the wrong kind":
                // The table exists and is sound, so the only mismatch is its kind:
                // PanelView.Config takes a TestConfig.
                _folder.Edit("Assets/Prefab/Panel.template.json", $"\"Config\": {{ \"asset\": \"{Config}\" }}", "\"Config\": { \"asset\": \"Assets/Text/ui.table.json\" }");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_load_gives_a_failed_handle_naming_the_key_and_the_cause_logged_once(string name, string key, string cause)
    {
        // The damage comes before the loader is created, so the loader never sees the intact
        // folder.
        Break(name);
        using var loader = _folder.Loader();
        var loadKey = key;
        var handle = loader.LoadAssetAsync<EngineObject>(loadKey);
        Exception? streamError = null;
        // Subscribed before any frame is stepped, so that the error can be compared later with the
        // handle's own exception; both must be the same instance.
        using var subscription = handle.ToObservable().Subscribe(_ => { }, e => streamError = e);

        Assert.True(_host.StepFramesUntil(() => handle.IsDone));

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        var message = handle.OperationException!.Message;
        Assert.Contains($"\"{loadKey}\"", message, StringComparison.Ordinal);
        Assert.Contains(cause, message, StringComparison.Ordinal);
        Assert.Same(handle.OperationException, streamError);
        // Counts only entries equal to this message, so a separate entry about a failed dependency
        // does not disturb the check.
        Assert.Single(_log.Messages(LogLevel.Error), m => m == message);
        // The failure has to be logged as text alone, with no exception attached to the entry.
        Assert.DoesNotContain(_log.Entries, e => e.Exception is not null);
        // A failure must leave no reference behind, either on the requested key or on Config,
        // which the panel may have requested on the way.
        Assert.Equal(0, loader.ReferenceCount(loadKey));
        Assert.Equal(0, loader.ReferenceCount(Config));

        // The handle is still given back without complaint, and the loop keeps running.
        loader.Release(handle);
        _host.StepFrames(3);
    }

    [Fact]
    public void Loading_as_the_wrong_type_fails_that_handle_only()
    {
        using var loader = _folder.Loader();
        // Both requests for the key are made before a frame is stepped. The type mismatch must
        // fail the first handle without spoiling the second.
        var wrong = loader.LoadAssetAsync<TextTable>(Config);
        var right = loader.LoadAssetAsync<DataAsset>(Config);
        Assert.True(_host.StepFramesUntil(() => wrong.IsDone && right.IsDone));

        Assert.Equal(OperationStatus.Failed, wrong.Status);
        Assert.Contains($"\"{Config}\" is a DataAsset (TestConfig)", wrong.OperationException!.Message, StringComparison.Ordinal);
        Assert.IsType<TestConfig>(right.Result);
    }

    [Fact]
    public void A_failed_load_is_forgotten_so_a_retry_loads_afresh()
    {
        // Starts empty, so TestConfig is unknown and the first load has to fail.
        var registry = new ContentTypeRegistry();
        using var loader = _folder.Loader(registry);
        var failed = loader.LoadAssetAsync<TestConfig>(Config);
        Assert.True(_host.StepFramesUntil(() => failed.IsDone));
        Assert.Equal(OperationStatus.Failed, failed.Status);

        // The loader was given this same registry, so the type is known from here on. The retry
        // would still fail if the loader kept the earlier result for the key.
        registry.Register<TestConfig>();
        var retried = loader.LoadAssetAsync<TestConfig>(Config);
        Assert.True(_host.StepFramesUntil(() => retried.IsDone));
        Assert.Equal(2.5f, retried.Result!.Speed);
    }

    [Fact]
    public void A_dependency_cycle_fails_instead_of_waiting_forever()
    {
        // A needs B and B needs A. If each simply waited for the other, the handle would never be
        // done and StepFramesUntil could not return true.
        _folder.Write("Assets/Data/A.asset.json", """{ "type": "Loop", "fields": { "Next": { "asset": "Assets/Data/B.asset.json" } } }""");
        _folder.Write("Assets/Data/B.asset.json", """{ "type": "Loop", "fields": { "Next": { "asset": "Assets/Data/A.asset.json" } } }""");
        using var loader = _folder.Loader(TestRegistry.Create().Register<Loop>());
        var handle = loader.LoadAssetAsync<Loop>("Assets/Data/A.asset.json");

        Assert.True(_host.StepFramesUntil(() => handle.IsDone));
        Assert.Contains("cycle", handle.OperationException!.Message, StringComparison.Ordinal);
    }

    public sealed class Loop : DataAsset
    {
        public Loop? Next;
    }
}
