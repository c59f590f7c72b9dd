/*
 * Measures text contrast over the shipped UI templates and checks the measuring itself. The
 * template theory runs LabelContrast.Labels on each template under Assets/Prefab and fails with a
 * list of the labels below the limit. Two further tests keep that result believable: one compares
 * ContrastRatio with known colour pairs, the other builds a small template in a temporary folder
 * where one label must fail and one must pass.
 */
using Tessamoor.Engine;
using Tessamoor.Engine.Text;

namespace Tessamoor.App.Tests.Accessibility;

public sealed class LabelContrastTests
{
    private static readonly string ContentFolder = ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the test output.");

    /// <summary>Every template of the game's UI (the engine's showcase is a demonstration of the engine, not the game).</summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the cases in the same sequence whatever order the file system lists
        // them in.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder, "Assets", "Prefab"), "*.template.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The key is relative with forward slashes, so a case has the same name on each
            // platform; Labels joins it to the content folder again.
            data.Add(Path.GetRelativePath(ContentFolder, file).Replace('\\', '/'));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_label_of_the_template_reads_at_least_4_5_to_1_against_the_face_behind_it(string template)
    {
        // The comparison is strict, so a label at exactly 4.5 passes.
        var poor = LabelContrast.Labels(ContentFolder, template).Where(f => f.Ratio < LabelContrast.Required).ToList();

        Assert.True(poor.Count == 0, string.Join("\n", poor.Select(f => $"{f.Path} ({f.Text}): {f.Ratio:0.00}:1 on {f.Face}")));
    }

    public static TheoryData<string, string, double> KnownPairs => new()
    {
        { "#FFFFFFFF", "#000000FF", 21.0 },
        { "#777777FF", "#FFFFFFFF", 4.48 },
        { "#3B2F2AFF", "#FBF4E4FF", 11.8 },
    };

    [Theory]
    [MemberData(nameof(KnownPairs))]
    public void The_ratio_is_the_relative_luminance_contrast_of_the_two_colours(string a, string b, double expected)
    {
        Assert.True(Color.TryParse(a, out var first));
        Assert.True(Color.TryParse(b, out var second));
        // Both sides are rounded to one decimal before comparing: the expected 4.48 counts as 4.5,
        // so a ratio of 4.46 would pass too.
        Assert.Equal(expected, LabelContrast.ContrastRatio(first, second), 1);
    }

    [Fact]
    public void White_text_on_a_light_button_is_found_and_dark_text_on_it_passes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-contrast-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Assets/UI"));
            File.Copy(Path.Combine(ContentFolder, "Assets/UI/button-primary.svg"), Path.Combine(folder, "Assets/UI/button-primary.svg"));
            // The root stretches over the 1080 by 1920 screen and the button is centred in it, at
            // x 390 and y 910. Both labels have the button's own box, so they are read against the
            // same part of its art and differ only in text colour.
            File.WriteAllText(Path.Combine(folder, "t.template.json"), """
                { "root": { "name": "Root", "transform": { "kind": "RectTransform", "fields": { "_anchorMin": [0, 0], "_anchorMax": [1, 1] } },
                  "children": [ { "name": "Button", "transform": { "kind": "RectTransform", "fields": { "_sizeDelta": [300, 100] } },
                    "components": [ { "type": "Image", "fields": { "_color": "#FFFFFFFF" } }, { "type": "ImageArt", "fields": { "sprite": { "asset": "Assets/UI/button-primary.svg" } } } ],
                    "children": [
                      { "name": "White", "transform": { "kind": "RectTransform", "fields": { "_sizeDelta": [300, 100] } }, "components": [ { "type": "Label", "fields": { "_color": "#FFFFFFFF", "_text": "OK" } } ] },
                      { "name": "Dark", "transform": { "kind": "RectTransform", "fields": { "_sizeDelta": [300, 100] } }, "components": [ { "type": "Label", "fields": { "_color": "#3B2F2AFF", "_text": "OK" } } ] } ] } ] } }
                """);

            // Keys are the last path segment, "Root/Button/White" giving "White"; two labels of
            // one name would make ToDictionary throw.
            var found = LabelContrast.Labels(folder, "t.template.json").ToDictionary(f => f.Path[(f.Path.LastIndexOf('/') + 1)..], f => f.Ratio);

            Assert.InRange(found["White"], 1.0, 2.5);
            Assert.True(found["Dark"] >= LabelContrast.Required, $"{found["Dark"]}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
