/*
 * Checks asset loading on a copied fixture folder: keys become templates, data assets, pictures,
 * sounds and tables, which are shared by reference count and unloaded on release. Loads complete
 * as frames are stepped, so a test asks for a handle, steps the host until it is done, then reads
 * the result. The panel template refers to an icon and a config asset, and the config to a text
 * table; the counting tests follow that chain. Each loader is a using local, so it is disposed
 * before Dispose takes down what it worked with.
 */
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Support;

namespace Tessamoor.Engine.Tests.Content;

public sealed class AssetLoaderTests : IDisposable
{
    private const string PanelKey = "Assets/Prefab/Panel.template.json";
    private const string ConfigKey = "Assets/Data/Config.asset.json";
    private const string TableKey = "Assets/Text/ui.table.json";

    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new();
    private readonly CaptureSink _log = new();

    public void Dispose()
    {
        // The folder goes last, after the host whose frames drive the loading.
        _log.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }

    private AssetHandle<T> LoadAndWait<T>(AssetLoader loader, string key)
        where T : class
    {
        // Checks that the load finished, not that it succeeded; a caller sees that from Status or
        // Result. StepFramesUntil returns false when it gives up, which turns a stuck load into a
        // failure naming the key.
        var handle = loader.LoadAssetAsync<T>(key);
        Assert.True(_host.StepFramesUntil(() => handle.IsDone), $"{key} never completed");
        return handle;
    }

    [Fact]
    public void Template_completes_on_a_later_frame_with_its_tree_fields_and_references()
    {
        using var loader = _folder.Loader();
        var calledAt = _host.Clock.FrameCount;
        long? completedAt = null;
        var handle = loader.LoadAssetAsync<SceneObject>(PanelKey);
        handle.Completed += _ => completedAt = _host.Clock.FrameCount;

        // Nothing may complete inside the call itself, so a caller has time to attach to
        // Completed.
        Assert.False(handle.IsDone);
        Assert.Null(completedAt);
        Assert.True(_host.StepFramesUntil(() => handle.IsDone));
        Assert.True(completedAt > calledAt);
        Assert.Equal(OperationStatus.Succeeded, handle.Status);

        var root = handle.Result!;
        // A template belongs to no scene, and its components have not woken: AwakeCount is 0
        // below.
        Assert.Null(root.Scene);
        Assert.Equal(new Vector3(1, 2, 0), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), root.Transform.LocalScale);
        var body = root.Transform.Find("Body")!.SceneObject;
        var icon = root.Transform.Find("Body/Icon")!.SceneObject;
        Assert.False(body.ActiveSelf);
        Assert.Equal(90f, icon.Transform.LocalEulerAngles.Z, 3);

        var view = root.GetComponent<PanelView>()!;
        Assert.Equal(0, view.AwakeCount);
        Assert.Equal("面板", view.Title);
        Assert.Equal(3, view.Count);
        Assert.Equal(9, view.Hidden);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), view.Tint);
        Assert.Equal(new Vector2(4, 5), view.Offset);
        Assert.Equal(Mode.Easy, view.Mode);
        // References inside the template resolve to objects of the loaded tree itself, not to
        // copies, hence Same. The second slot's null Point shows that a reference may stay empty.
        Assert.Same(icon, view.Target);
        Assert.Same(body.GetComponent<Label>(), view.BodyLabel);
        Assert.Equal("正文", view.BodyLabel!.Text);
        Assert.Equal(["first", "second"], view.Slots.Select(s => s.Name));
        Assert.Same(body, view.Slots[0].Point);
        Assert.Null(view.Slots[1].Point);
        Assert.Same(view, view.OnTap.Target);

        // The test asked only for the panel; the config, its table and the icon come with it and
        // are ready once the panel's handle completes.
        Assert.Equal("MainConfig", view.Config!.Name);
        Assert.Equal(ConfigKey, view.Config.Key);
        Assert.Equal(2.5f, view.Config.Speed);
        Assert.Equal(Mode.Hard, view.Config.Mode);
        Assert.Equal(["甲", "乙"], view.Config.Names);
        Assert.Equal(1, view.Config.RestoredCount);
        Assert.Equal("开始游戏", view.Config.Texts!["start"]);
        Assert.Equal((12, 7), (view.Icon!.Width, view.Icon.Height));
    }

    [Fact]
    public void Instantiated_clone_wakes_and_its_inner_references_point_into_the_clone()
    {
        using var loader = _folder.Loader();
        var handle = LoadAndWait<SceneObject>(loader, PanelKey);
        var template = handle.Result!.GetComponent<PanelView>()!;

        // Passing a component clones its whole tree and returns the matching component of the
        // clone.
        var clone = EngineObject.Instantiate(template);
        var cloneIcon = clone.Transform.Find("Body/Icon")!.SceneObject;

        Assert.Equal(1, clone.AwakeCount);
        Assert.Equal(0, template.AwakeCount);
        // References within the tree are moved to the clone's own objects, while a reference to an
        // asset outside it, such as Config, stays shared with the template.
        Assert.Same(cloneIcon, clone.Target);
        Assert.Same(clone.Transform.Find("Body")!.GetComponent<Label>(), clone.BodyLabel);
        Assert.Same(clone, clone.OnTap.Target);
        Assert.Same(template.Config, clone.Config);

        // Had the event's target still been the template, the template's Tapped would change
        // instead of the clone's.
        clone.OnTap.Invoke();
        Assert.Equal(2, clone.Tapped);
        Assert.Equal(0, template.Tapped);
    }

    [Fact]
    public void Asset_references_load_their_dependencies_which_unload_with_the_template()
    {
        using var loader = _folder.Loader();
        var handle = LoadAndWait<SceneObject>(loader, PanelKey);
        var view = handle.Result!.GetComponent<PanelView>()!;

        // The test holds one handle, on the panel; these counts of 1 come from the chain of panel
        // to config to table.
        Assert.Equal(1, loader.ReferenceCount(ConfigKey));
        Assert.Equal(1, loader.ReferenceCount(TableKey));

        // One release empties the chain: the panel's count falls to 0, and the config and then the
        // table lose their only holder. Result can still be read from the handle, but its object
        // is destroyed.
        loader.Release(handle);

        Assert.True(handle.Result.IsDestroyed);
        Assert.True(view.Config!.IsDestroyed);
        Assert.True(view.Config.Texts!.IsDestroyed);
        Assert.Equal(0, loader.ReferenceCount(PanelKey));
        Assert.Equal(0, loader.ReferenceCount(ConfigKey));
        Assert.Equal(0, loader.ReferenceCount(TableKey));
    }

    [Fact]
    public void Loading_twice_shares_one_load_and_the_second_release_unloads()
    {
        using var loader = _folder.Loader();
        var first = loader.LoadAssetAsync<TestConfig>(ConfigKey);
        var second = loader.LoadAssetAsync<TestConfig>(ConfigKey);
        Assert.True(_host.StepFramesUntil(() => first.IsDone && second.IsDone));

        // Two handles share one object with a count of 2. The first release brings it to 1 and
        // leaves the object alive; the second brings it to 0 and destroys it.
        Assert.Same(first.Result, second.Result);
        Assert.Equal(2, loader.ReferenceCount(ConfigKey));

        loader.Release(first);
        Assert.False(second.Result!.IsDestroyed);

        loader.Release(second);
        Assert.True(second.Result.IsDestroyed);

        // One release too many is logged as a warning that names the key, and does not throw.
        loader.Release(second);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains(ConfigKey, StringComparison.Ordinal));

        // After unloading, a new load builds a new object.
        var again = LoadAndWait<TestConfig>(loader, ConfigKey);
        Assert.NotSame(first.Result, again.Result);
        Assert.False(again.Result!.IsDestroyed);
    }

    [Fact]
    public void A_handle_asked_for_an_already_loaded_key_still_completes_on_a_later_frame()
    {
        using var loader = _folder.Loader();
        LoadAndWait<TestConfig>(loader, ConfigKey);

        // The object is in memory already, yet the handle waits for the next step, so callers meet
        // the same order of events whether or not the key was loaded before.
        var late = loader.LoadAssetAsync<TestConfig>(ConfigKey);
        Assert.False(late.IsDone);
        _host.Step();
        Assert.True(late.IsDone);
    }

    [Fact]
    public void Releasing_before_completion_discards_the_load_and_the_handle_never_completes()
    {
        using var loader = _folder.Loader();
        var handle = loader.LoadAssetAsync<SceneObject>(PanelKey);
        loader.Release(handle);

        Assert.Equal(0, loader.ReferenceCount(PanelKey));
        // Thirty frames give the discarded load ample chance to complete, or to take hold of its
        // dependencies, if releasing had not stopped it.
        _host.StepFrames(30);
        Assert.False(handle.IsDone);
        Assert.Equal(0, loader.ReferenceCount(ConfigKey));

        // The discarded load must leave nothing behind that blocks a new one for the same key.
        var fresh = LoadAndWait<SceneObject>(loader, PanelKey);
        Assert.Equal(OperationStatus.Succeeded, fresh.Status);
    }

    [Fact]
    public void Pictures_sounds_and_tables_load_as_data_and_pictures_can_be_converted()
    {
        using var loader = _folder.Loader(converter: new FakeSpriteConverter());
        var svg = LoadAndWait<ImageAsset>(loader, "Assets/Art/frame.svg").Result!;
        // The same picture is asked for as a sprite and then as an image. The sprite's Source must
        // be the very object the second load returns, so converting does not read the picture into
        // a second image.
        var sprite = LoadAndWait<FakeSprite>(loader, "Assets/Art/icon.png").Result!;
        var raw = LoadAndWait<ImageAsset>(loader, "Assets/Art/icon.png").Result!;
        var sound = LoadAndWait<SoundAsset>(loader, "Assets/Sound/click.wav").Result!;
        var csv = LoadAndWait<TextTable>(loader, "Assets/Text/dialog.csv").Result!;

        Assert.Equal((ImageFormat.Svg, 41, 30), (svg.Format, svg.Width, svg.Height));
        Assert.Same(raw, sprite.Source);
        Assert.Equal((ImageFormat.Png, 12, 7), (raw.Format, raw.Width, raw.Height));
        Assert.Equal((1, 8000, 16), (sound.Channels, sound.SampleRate, sound.BitsPerSample));
        Assert.Equal(0.5f, sound.Length, 4);
        Assert.Equal(["zh-Hans", "note"], csv.Columns);
        Assert.Equal("你好，世界", csv["hello"]);
        Assert.Equal("他说\"好\"", csv["quote"]);
        // A key the table lacks reads as an empty string, not as an error.
        Assert.Equal(string.Empty, csv["absent"]);
    }

    [Fact]
    public void Instantiate_async_places_a_clone_under_the_parent_and_release_destroys_it()
    {
        using var loader = _folder.Loader();
        var parent = new SceneObject("Parent");
        var handle = loader.InstantiateAsync(PanelKey, parent.Transform);
        Assert.True(_host.StepFramesUntil(() => handle.IsDone));

        var instance = handle.Result!;
        Assert.Same(parent.Transform, instance.Transform.Parent);
        Assert.Equal(1, instance.GetComponent<PanelView>()!.AwakeCount);

        loader.Release(handle);
        // The instance is checked after one more step, while a template is already destroyed right
        // after its release. The instance's handle also held the panel, so that count returns to
        // 0.
        _host.Step();
        Assert.True(instance.IsDestroyed);
        Assert.Equal(0, loader.ReferenceCount(PanelKey));
    }

    [Fact]
    public async Task Completion_reaches_the_event_the_stream_and_awaiters()
    {
        using var loader = _folder.Loader();
        var handle = loader.LoadAssetAsync<TestConfig>(ConfigKey);
        TestConfig? streamed = null;
        var completed = false;
        using var subscription = handle.ToObservable().Subscribe(v => streamed = v, () => completed = true);
        // Taken before the load completes, like the subscription, so both have to be told of the
        // completion later.
        var task = handle.Task;

        Assert.True(_host.StepFramesUntil(() => handle.IsDone));

        Assert.Same(handle.Result, streamed);
        Assert.True(completed);
        // Awaited only after the stepping: frames advance when this method steps them, so awaiting
        // earlier would never return.
        Assert.Same(handle.Result, await task);
        Assert.Equal(1f, handle.PercentComplete);
    }
}
