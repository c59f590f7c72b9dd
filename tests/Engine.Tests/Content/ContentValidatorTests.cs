/*
 * Runs ContentValidator over a fixture folder, first intact and then with one piece of text
 * changed, and checks the file, place and cause of what it reports. xUnit creates a new instance
 * for each test case, so each case edits its own ContentFolder and Dispose gives it back.
 */
using Tessamoor.Engine.Content;

namespace Tessamoor.Engine.Tests.Content;

public sealed class ContentValidatorTests : IDisposable
{
    private const string Panel = "Assets/Prefab/Panel.template.json";

    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_good_fixture_passes()
    {
        Assert.Empty(new ContentValidator(TestRegistry.Create()).Validate(_folder.Root));
    }

    /// <summary>
    /// Each row holds the file, the text to replace, its replacement, the expected DocumentPath and
    /// part of the message. In the last row, renaming "start" to "title" collides with a key
    /// already in the table, so the place is that key.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Breakages => new()
    {
        { Panel, "Panel/Body/Icon", "Panel/Body/Nope", "Panel/components[0]/fields/Target", "\"Panel/Body\" has no child \"Nope\"" },
        { Panel, "\"Method\": \"Tap\"", "\"Method\": \"NotCallable\"", "Panel/components[0]/fields/OnTap", "marked [ContentCallable]" },
        { Panel, "\"Argument\": \"2\"", "\"Argument\": \"two\"", "Panel/components[0]/fields/OnTap", "does not read as Int32" },
        { Panel, "Assets/Art/icon.png", "Assets/Art/none.png", "Panel/components[0]/fields/Icon", "no asset \"Assets/Art/none.png\"" },
        { "Assets/Data/Config.asset.json", "\"Mode\": \"Hard\"", "\"Mode\": \"Impossible\"", "fields/Mode", "\"Impossible\" is not a name of Mode" },
        { "Assets/Text/ui.table.json", "\"start\"", "\"title\"", "title", "appears twice" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_file_is_reported_with_its_file_place_and_cause(string file, string from, string to, string place, string cause)
    {
        _folder.Edit(file, from, to);

        var problems = new ContentValidator(TestRegistry.Create()).Validate(_folder.Root);

        // Filtered by file because a broken Config also causes a problem in the panel that uses
        // it. Within the edited file exactly one problem is allowed.
        var problem = Assert.Single(problems, p => p.File == file);
        Assert.Equal(place, problem.DocumentPath);
        Assert.Contains(cause, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_dependency_is_reported_in_its_own_file_and_where_it_is_used()
    {
        _folder.Edit("Assets/Data/Config.asset.json", "\"TestConfig\"", "\"Unregistered\"");

        var problems = new ContentValidator(TestRegistry.Create()).Validate(_folder.Root);

        Assert.Contains(problems, p => p.File == "Assets/Data/Config.asset.json" && p.Message.Contains("unknown type \"Unregistered\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.File == Panel && p.DocumentPath == "Panel/components[0]/fields/Config");
    }

    [Fact]
    public void A_stale_catalogue_is_reported()
    {
        // The catalogue must be written before the edit, so that it describes the old text. Built
        // afterwards it would match, and nothing would be stale. The problem is filed under the
        // catalogue, with the changed key as its place.
        File.WriteAllBytes(_folder.PathOf(ContentCatalog.FileName), ContentCatalog.Build(_folder.Root).ToJson());
        _folder.Edit("Assets/Text/ui.table.json", "开始游戏", "继续");

        var problems = new ContentValidator(TestRegistry.Create()).Validate(_folder.Root);

        var problem = Assert.Single(problems);
        Assert.Equal((ContentCatalog.FileName, "Assets/Text/ui.table.json"), (problem.File, problem.DocumentPath));
        Assert.Contains("out of date", problem.Message, StringComparison.Ordinal);
    }
}
