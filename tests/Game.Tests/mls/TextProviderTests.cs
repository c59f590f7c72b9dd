/*
 * Checks the two components that write a localized text into the label on the same object. Bound
 * builds the label and provider and sets the id before any frame has run; stepping two frames then
 * sets the provider up, and from there format and id changes reach the label at once. Texts come
 * from the class-wide controller started in the constructor, so no test passes one to a provider.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Tests.Mls;

public sealed class TextProviderTests : IDisposable
{
    private readonly GameHost _game = new();

    public TextProviderTests()
    {
        // Set-up of behaviours waits for a scene with more than one root.
        _ = new SceneObject("another root");
        MlsTables.Started(("level", "第一关"), ("title", "<b>塔莎沼</b>"));
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Kinds => [nameof(TextMlsProvider), nameof(RichTextMlsProvider)];

    private static (Label Label, MlsLabelProvider Provider) Bound(string kind, string id, bool richText = false)
    {
        var owner = new SceneObject("label", new RectTransform());
        var label = owner.AddComponent<Label>();
        label.RichText = richText;
        MlsLabelProvider provider = kind == nameof(TextMlsProvider) ? owner.AddComponent<TextMlsProvider>() : owner.AddComponent<RichTextMlsProvider>();
        provider.id = new MLSID(id);
        return (label, provider);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_bound_label_follows_its_format_and_id(string kind)
    {
        var (label, provider) = Bound(kind, "level");
        // Until these frames have run the provider is not set up and the label stays empty.
        _game.StepFrames(2);
        Assert.Equal("第一关", label.Text);

        provider.SetTextFormat("LV {0}");
        // No frame is stepped after the change: once set up, the setters rewrite the label
        // directly.
        Assert.Equal("LV 第一关", label.Text);
        Assert.Equal("LV {0}", provider.Format?.Value);

        provider.SetTextId("nowhere");
        Assert.Equal("LV ID-nowhere", label.Text);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_format_and_id_set_before_set_up_are_shown_by_it(string kind)
    {
        var (label, provider) = Bound(kind, "level");

        provider.SetTextFormat("[{0}]");
        provider.SetTextId("title");
        // Before set-up the new format and id are only remembered: Format is still null and the
        // label untouched. Set-up then applies both, putting the title into [{0}].
        Assert.Null(provider.Format);
        Assert.Equal(string.Empty, label.Text);
        _game.StepFrames(2);

        Assert.Equal("[<b>塔莎沼</b>]", label.Text);
    }

    [Fact]
    public void The_rich_text_provider_hands_tags_of_format_and_text_whole_to_its_rich_label()
    {
        var (label, provider) = Bound(nameof(RichTextMlsProvider), "title", richText: true);
        // Sets the field directly before set-up, which picks it up just as it does a value from
        // SetTextFormat.
        provider.format = "<color=#ffcc00>{0}</color>";
        _game.StepFrames(2);

        Assert.Equal("<color=#ffcc00><b>塔莎沼</b></color>", label.Text);
        Assert.True(label.RichText);
    }

    [Fact]
    public void A_provider_reads_texts_again_on_request_so_merged_ids_reach_labels_already_shown()
    {
        var (label, provider) = Bound(nameof(TextMlsProvider), "late");
        _game.StepFrames(2);
        Assert.Equal("ID-late", label.Text);

        // Starts a second controller, which takes over as the class-wide one; the label keeps
        // ID-late until the provider is asked to read again.
        MlsTables.Started(("late", "迟到的文字"));
        IMLSProvider reader = provider;
        reader.UpdateText();

        Assert.Equal("迟到的文字", label.Text);
    }
}
