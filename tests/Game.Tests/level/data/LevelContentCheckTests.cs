/*
 * Runs the whole content check over a tiny content folder with one level and looks at the exit
 * code and the printed lines. The constructor writes the text table and the level asset, but not
 * the template that the level names. Each test either writes that template, with a chosen number
 * for the second question, or leaves it out, and then calls Check. The level therefore stays the
 * same throughout, and only the template decides the result.
 */
using Tessamoor.Contracts;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Tests.Assets;

namespace Tessamoor.Game.Tests.Level.Data;

public sealed class LevelContentCheckTests : IDisposable
{
    private const string LevelKey = "Assets/Data/Levels/lv09.asset.json";
    private const string TemplateKey = "Assets/Prefab/Level/lv09/Main.template.json";

    private readonly FixtureContent _content = new(fixture: null);

    public LevelContentCheckTests()
    {
        _content.Write("Assets/Mls/Texts/zh-CN.table.json", """{ "lv9.title": "雾", "lv9.q.s1.1": "一", "lv9.q.s1.2": "二", "lv9.q.s2.1": "三" }""");
        // Stage 1 has two question texts and stage 2 has one; the expected problems depend on
        // these counts, and every text named here is in the table above.
        _content.Write(LevelKey, """
            {
              "type": "LevelInfo",
              "fields": {
                "ID": "lv09",
                "MainTemplate": { "key": "Assets/Prefab/Level/lv09/Main.template.json" },
                "Title": { "ID": "lv9.title" },
                "TransitionText": { "ID": "lv9.title" },
                "Stage1Questions": [{ "ID": "lv9.q.s1.1" }, { "ID": "lv9.q.s1.2" }],
                "Stage2Questions": [{ "ID": "lv9.q.s2.1" }]
              }
            }
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only the doubled pair is filled in.
    /// The points stand at x 0, 3 and 6, so their hit boxes do not share a place.
    /// </summary>
    private static string Template(int secondQuestion) => $$"""
        {
          "root": {
            "name": "lv09",
            "children": [
              { "name": "0" },
              { "name": "1", "children": [
                { "name": "a", "components": [{ "type": "BoxCollider2D" }, { "type": "LevelQuestionPoint", "fields": { "TargetStage": 1, "TargetQuestion": 1, "TargetStep": 1 } }] },
                { "name": "b", "transform": { "position": [3, 0, 0] }, "components": [{ "type": "BoxCollider2D" }, { "type": "LevelQuestionPoint", "fields": { "TargetStage": 1, "TargetQuestion": {{secondQuestion}}, "TargetStep": 1 } }] }
              ] },
              { "name": "2", "children": [
                { "name": "c", "transform": { "position": [6, 0, 0] }, "components": [{ "type": "BoxCollider2D" }, { "type": "LevelQuestionPoint", "fields": { "TargetStage": 2, "TargetQuestion": 1, "TargetStep": 1 } }] }
              ] }
            ]
          }
        }
        """;

    /// <summary>
    /// Trimming each entry removes the carriage return that a Windows line end leaves after the
    /// split, so the lines compare equal on every platform.
    /// </summary>
    private (ExitCode Code, string[] Lines) Check()
    {
        using var output = new StringWriter();
        var code = ContentCheck.Run(_content.Root, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_sound_level_passes_the_content_check()
    {
        _content.Write(TemplateKey, Template(secondQuestion: 2));

        var (code, lines) = Check();

        // Uses the printed lines as the failure message, which a plain comparison of exit codes
        // would hide.
        Assert.True(code == ExitCode.Done, string.Join("\n", lines));
    }

    [Fact]
    public void A_level_with_a_gap_in_its_questions_fails_the_content_check_naming_the_level_and_the_gap()
    {
        // The points now cover questions 1 and 3 while there are two texts. That breaks two rules,
        // the gap at 2 and the missing text for 3, so two problems and the summary line are
        // expected, in that order.
        _content.Write(TemplateKey, Template(secondQuestion: 3));

        var (code, lines) = Check();

        Assert.Equal(ExitCode.NotThere, code);
        Assert.Equal(
            [
                "Assets/Levels/lv09/level.json: [structure] stage 1 has questions [1, 3]; questions run from 1 without gaps (missing 2)",
                "Assets/Levels/lv09/level.json: [structure] stage 1 question 3 has points but no text (the stage has 2 question texts)",
                "Content has 2 problems.",
            ],
            lines);
    }

    [Fact]
    public void A_level_whose_template_is_missing_is_reported_not_thrown()
    {
        // No template is written, so the level's MainTemplate key leads to no file.
        var (code, lines) = Check();

        Assert.Equal(ExitCode.NotThere, code);
        // Compares only the start of the line, leaving the loader's own reason after it free to
        // change.
        Assert.Contains(lines, l => l.StartsWith($"{LevelKey}: \"{TemplateKey}\" does not load", StringComparison.Ordinal));
    }
}
