/*
 * Holds content loading, cloning and SerializedFields.Of to one rule about which fields count as
 * authored: public ones and private ones marked SerializeField, but not plain private,
 * NonSerialized, readonly or delegate fields. Sample and Record carry fields of each kind, so the
 * rule is tested on a component and on a record nested in it. Load writes a template with a single
 * component into the content folder and starts an asynchronous load; AssertLoad steps the host
 * until that is done and checks for success or for the refusal message.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Content;
using Tessamoor.Engine.Tests.Support;

namespace Tessamoor.Engine.Tests.Core;

/// <summary>Content loading and cloning agree on which fields are authored, in components and in nested records.</summary>
public sealed class SerializedFieldsTests : IDisposable
{
    private const string Key = "Assets/Prefab/Authored.template.json";

    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Serializable]
    public sealed class Record
    {
        public int Shown;
        [SerializeField]
        private int _marked;
        /// <summary>
        /// The int fields that must not be authored start at -1, not at the default 0, so an
        /// assertion can tell an initializer that ran from a field left blank.
        /// </summary>
        private int _plain = -1;
        [NonSerialized]
        public int Skipped = -1;
        public readonly int Fixed = -1;
        public Action? Callback;
        private List<int> _cache = [-1];

        public int Marked
        {
            get => _marked;
            set => _marked = value;
        }

        public int Plain
        {
            get => _plain;
            set => _plain = value;
        }

        public List<int> Cache
        {
            get => _cache;
            set => _cache = value;
        }
    }

    public abstract class SampleBase : Behaviour
    {
        public int Inherited;
    }

    public sealed class Sample : SampleBase
    {
        public int Shown;
        [SerializeField]
        private int _marked;
        private int _plain = -1;
        [NonSerialized]
        public int Skipped = -1;
        public readonly int Fixed = -1;
        public Action? Callback;
        public Record Inner = new();

        public int Marked
        {
            get => _marked;
            set => _marked = value;
        }

        public int Plain
        {
            get => _plain;
            set => _plain = value;
        }
    }

    /// <summary>
    /// The order matters to Assert.Equal: inherited fields come first, then the type's own in
    /// declaration order.
    /// </summary>
    [Theory]
    [InlineData(typeof(Sample), new[] { "Inherited", "Shown", "_marked", "Inner" })]
    [InlineData(typeof(Record), new[] { "Shown", "_marked" })]
    public void Public_and_marked_fields_are_authored_and_nothing_else(Type type, string[] authored)
    {
        Assert.Equal(authored, SerializedFields.Of(type).Select(f => f.Name));
    }

    [Theory]
    [InlineData("Inherited", true)]
    [InlineData("Shown", true)]
    [InlineData("_marked", true)]
    [InlineData("_plain", false)]
    [InlineData("Skipped", false)]
    [InlineData("Fixed", false)]
    [InlineData("Callback", false)]
    public void Content_writes_a_component_field_only_when_it_is_authored(string field, bool authored)
    {
        // A delegate has no number form, so null is written instead; the load has to be refused
        // because of the field and not because of its value.
        var value = field == "Callback" ? "null" : "5";
        var handle = Load($$"""{ "type": "Sample", "fields": { "{{field}}": {{value}} } }""");

        AssertLoad(handle, authored, $"Sample has no authored field \"{field}\"");
    }

    [Theory]
    [InlineData("Shown", true)]
    [InlineData("_marked", true)]
    [InlineData("_plain", false)]
    [InlineData("Skipped", false)]
    [InlineData("Fixed", false)]
    [InlineData("_cache", false)]
    public void Content_writes_a_record_field_only_when_it_is_authored(string field, bool authored)
    {
        var value = field == "_cache" ? "[5]" : "5";
        var handle = Load($$"""{ "type": "Sample", "fields": { "Inner": { "{{field}}": {{value}} } } }""");

        AssertLoad(handle, authored, $"Record has no authored field \"{field}\"");
    }

    [Fact]
    public void A_loaded_record_keeps_its_constructor_values_in_the_fields_content_cannot_write()
    {
        // Only Shown is given, so the other values read back below can come only from Record's
        // field initializers.
        var handle = Load("""{ "type": "Sample", "fields": { "Inner": { "Shown": 5 } } }""");
        Assert.True(_host.StepFramesUntil(() => handle.IsDone));

        var inner = handle.Result!.GetComponent<Sample>()!.Inner;
        Assert.Equal(5, inner.Shown);
        Assert.Equal(-1, inner.Plain);
        Assert.Equal([-1], inner.Cache);
    }

    [Fact]
    public void A_clone_copies_the_authored_fields_and_starts_the_rest_afresh()
    {
        var source = new SceneObject("source").AddComponent<Sample>();
        source.Inherited = 1;
        source.Shown = 2;
        source.Marked = 3;
        source.Plain = 4;
        source.Skipped = 5;
        source.Callback = () => { };
        // Each value set here differs from its initializer, so a field that was wrongly copied
        // would show up: Plain would read 8 and not -1.
        source.Inner = new Record { Shown = 6, Marked = 7, Plain = 8, Skipped = 9, Callback = () => { }, Cache = [10] };

        var clone = EngineObject.Instantiate(source);

        Assert.Equal((1, 2, 3), (clone.Inherited, clone.Shown, clone.Marked));
        // Fixed is readonly and can't be set on the source, so its -1 is the initializer's value
        // in source and clone alike.
        Assert.Equal((-1, -1, -1, null), (clone.Plain, clone.Skipped, clone.Fixed, clone.Callback));
        Assert.NotSame(source.Inner, clone.Inner);
        Assert.Equal((6, 7), (clone.Inner.Shown, clone.Inner.Marked));
        Assert.Equal((-1, -1, -1, null), (clone.Inner.Plain, clone.Inner.Skipped, clone.Inner.Fixed, clone.Inner.Callback));
        Assert.Equal([-1], clone.Inner.Cache);
    }

    private AssetHandle<SceneObject> Load(string component)
    {
        _folder.Write(Key, $$"""{ "root": { "name": "Authored", "components": [{{component}}] } }""");
        // Sample has to be registered, as the template refers to it only by the string "Sample".
        var loader = _folder.Loader(TestRegistry.Create().Register<Sample>());
        return loader.LoadAssetAsync<SceneObject>(Key);
    }

    /// <summary>
    /// A field that isn't authored fails the whole load, not just that field, and the message has
    /// to name the type and the field.
    /// </summary>
    private void AssertLoad(AssetHandle<SceneObject> handle, bool authored, string refusal)
    {
        Assert.True(_host.StepFramesUntil(() => handle.IsDone));
        if (authored)
        {
            Assert.Equal(OperationStatus.Succeeded, handle.Status);
        }
        else
        {
            Assert.Equal(OperationStatus.Failed, handle.Status);
            Assert.Contains(refusal, handle.OperationException!.Message, StringComparison.Ordinal);
        }
    }
}
