/*
 * Runs the content check over whole folders and compares its exit code and printed report. The
 * shipped content must pass, while small variants of one template, written to a throwaway folder,
 * must fail with a precise message.
 */
using Tessamoor.Contracts;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Tests.Assets;

public sealed class ContentCheckTests : IDisposable
{
    private const string Root = "Assets/Prefab/Root.template.json";

    /// <summary>
    /// Starts as an empty folder, so the template a test writes is the sole content checked.
    /// </summary>
    private readonly FixtureContent _content = new(fixture: null);

    public void Dispose() => _content.Dispose();

    private (ExitCode Code, string Output) Check(string root)
    {
        using var output = new StringWriter();
        var code = ContentCheck.Run(root, output);
        return (code, output.ToString());
    }

    /// <summary>
    /// The reference "Root/Game" resolves through the child named Game. Tests break it by replacing
    /// exact text, so renaming anything here without changing those replacements would leave the
    /// template valid.
    /// </summary>
    private const string Template = """
        {
          "root": {
            "name": "Root",
            "components": [{ "type": "SceneReferenceController", "fields": { "gameRoot": { "ref": "Root/Game" } } }],
            "children": [{ "name": "Game" }]
          }
        }
        """;

    [Fact]
    public void The_shipped_content_passes()
    {
        var (code, output) = Check(FixtureContent.RepositoryFolder("content"));

        Assert.True(code == ExitCode.Done, output);
        Assert.Equal("Content is valid.", output.Trim());
    }

    [Fact]
    public void A_sound_template_passes_and_a_broken_reference_fails_with_its_file_place_and_cause()
    {
        _content.Write(Root, Template);
        // Passing first proves that the later failure comes from the changed reference alone.
        Assert.Equal(ExitCode.Done, Check(_content.Root).Code);

        _content.Write(Root, Template.Replace("\"Root/Game\"", "\"Root/Nope\"", StringComparison.Ordinal));
        var (code, output) = Check(_content.Root);

        Assert.Equal(ExitCode.NotThere, code);
        // Trimming the entries keeps the comparison independent of the platform's line endings.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(
            [$"{Root} at Root/components[0]/fields/gameRoot: the reference \"Root/Nope\" is broken: \"Root\" has no child \"Nope\"", "Content has 1 problem."],
            lines);
    }

    /// <summary>
    /// FixtureTemplate is a real template type, but it belongs to the tests, so existing in the
    /// process is not enough to be accepted.
    /// </summary>
    [Fact]
    public void A_type_outside_the_games_registry_is_refused()
    {
        _content.Write(Root, Template.Replace("SceneReferenceController", "FixtureTemplate", StringComparison.Ordinal));

        var (code, output) = Check(_content.Root);

        Assert.Equal(ExitCode.NotThere, code);
        Assert.Contains("unknown type \"FixtureTemplate\"", output, StringComparison.Ordinal);
    }
}
