/*
 * Runs the level validator over freshly imported copies of the fixture level. Each row of Broken
 * carries an edit to the level's sources, and the test applies it, imports, validates and looks
 * for the one problem of the expected rule. The edits have to leave a level that the importer
 * still accepts, since an import error would end the test before the validator runs. The unedited
 * level must give no problems, which ties the reported ones to the edits.
 */
using System.Text.Json.Nodes;
using Tessamoor.Engine.Content;
using Tessamoor.Game.Level;

namespace Tessamoor.App.Tests.Content;

/// <summary>The validator over imported fixture levels: the sound one passes, and each broken one fails on its own rule.</summary>
public sealed class LevelValidatorRuleTests : IDisposable
{
    /// <summary>
    /// Created anew for every case, because xUnit builds one instance of the class per case. The
    /// edits change files on disk and would otherwise add up.
    /// </summary>
    private readonly LevelFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Imports first because the validator works on the folder, and the edited sources have to pass
    /// through the importer before their effects can be found.
    /// </summary>
    private List<ContentProblem> Check()
    {
        _fixture.Import();
        return [.. LevelContentCheck.Run(_fixture.Root)];
    }

    [Fact]
    public void The_sound_fixture_level_breaks_no_rule()
    {
        Assert.Empty(Check());
    }

    /// <summary>
    /// Wraps an edit as a function of the fixture. The rows are built in a static property, where
    /// no fixture exists yet, so the edit waits until the test hands over its own.
    /// </summary>
    private static Action<LevelFixture> Level(Action<JsonObject> edit) => f => f.EditLevel(edit);

    private static Action<LevelFixture> Art(string from, string to) => f => f.EditScene(from, to);

    /// <summary>
    /// Returns the array inside the tree and not a copy, so setting a value on one of its points
    /// changes the level that EditLevel writes back.
    /// </summary>
    private static JsonArray Points(JsonObject level) => level["points"]!.AsArray();

    /// <summary>
    /// A row holds a description for the failure text, the edit, the rule, the place as file and
    /// element, and a part of the message. Some edits need several changes to break just the
    /// intended rule. For the gap, the second point moves to question 3 and stage 1 gains a
    /// question text, which leaves the questions [1, 3] with 2 missing. For the double step, one
    /// point becomes question 1, and the close-up's point takes over number 2 so that no gap opens.
    /// </summary>
    public static TheoryData<string, Action<LevelFixture>, string, string, string> Broken => new()
    {
        {
            "a spot too small at the largest zoom",
            Art("""<circle cx="600" cy="1200" r="80" """, """<circle cx="600" cy="1200" r="12" """),
            LevelRules.TapSize, "scene.svg #q-s1-q1-step1", "at the largest zoom (3x); a tappable spot is at least 44 across"
        },
        {
            "a close-up spot too small in the close-up",
            f => File.WriteAllText(Path.Combine(f.LevelFolder, "feature-box.svg"), File.ReadAllText(Path.Combine(f.LevelFolder, "feature-box.svg")).Replace("r=\"140\"", "r=\"40\"")),
            LevelRules.TapSize, "feature-box.svg #q-s2-q3-step1", "at the close-up's size"
        },
        {
            "a point under a collectible",
            Art("""<circle cx="900" cy="3400" r="60" """, """<circle cx="490" cy="2690" r="110" """),
            LevelRules.Hidden, "scene.svg #q-s2-q1-step1", "covered by the collectible \"col-shell\""
        },
        {
            "a point under an obstacle its tip does not name",
            Level(l => l["tipRequirements"] = new JsonArray()),
            LevelRules.Hidden, "scene.svg #q-s2-q2-step1", "the spot's tip requirements do not name it"
        },
        {
            "a title text missing from the table",
            Level(l => l["title"] = "fx.nope"),
            LevelRules.Text, "level.json", "Title names the text \"fx.nope\""
        },
        {
            "a collectible text missing from the table",
            Level(l => l["collectibles"]![0]!["locationTip"] = "col.CFX001.where"),
            LevelRules.Text, "level.json", "collectible CFX001 LocationTip names the text \"col.CFX001.where\""
        },
        {
            "a tip chain ending at a close-up trigger",
            Level(l => l["tipRequirements"]![0]!["requires"]![0]!["element"] = "feat-box"),
            LevelRules.TipChain, "level.json #q-s2-q2-step1", "ends at the close-up trigger \"feat-box\""
        },
        {
            "a stage-one tip chain ending at an obstacle of stage two",
            Level(l => l["tipRequirements"]!.AsArray().Add(JsonNode.Parse("""{"element": "q-s1-q1-step1", "stage": 1, "question": 1, "requires": [{"element": "act-crate", "feature": -1}]}"""))),
            LevelRules.TipChain, "level.json #q-s1-q1-step1", "removes in stage 2 only, but the tip is asked in stage 1"
        },
        {
            "a gap in the questions",
            Level(l => { Points(l)[1]!["question"] = 3; l["stage1"]!["questions"]!.AsArray().Add("fx.q.s1.2"); }),
            LevelRules.Structure, "level.json", "stage 1 has questions [1, 3]; questions run from 1 without gaps (missing 2)"
        },
        {
            "a step numbered twice",
            Level(l => { Points(l)[3]!["question"] = 1; l["features"]![0]!["points"]![0]!["question"] = 2; }),
            LevelRules.Structure, "level.json #q-s2-q1-step1", "stage 2 question 1 has steps [1, 1]"
        },
        {
            "a stage-two point drawn in the stage-one layer",
            Level(l => { Points(l)[1]!["stage"] = 2; Points(l)[1]!["question"] = 3; Points(l)[1]!["step"] = 2; }),
            LevelRules.Reachable, "scene.svg #q-s1-q2-step1", "sits in layer \"1\", which stage 2 hides"
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_broken_level_fails_on_its_rule_naming_the_file_and_the_element(string what, Action<LevelFixture> breakIt, string rule, string place, string expected)
    {
        // The edit has to come before Check, which imports the sources as they are at that moment.
        breakIt(_fixture);

        var problems = Check();

        var lines = string.Join("\n", problems);
        // Exactly one problem may carry this rule. Problems of other rules are allowed beside it,
        // as one edit can disturb more than one rule.
        var problem = Assert.Single(problems, p => p.Message.StartsWith($"[{rule}]", StringComparison.Ordinal));
        // The failure text lists all problems found, which shows whether the rule reported
        // something else or the edit had another effect.
        Assert.True(problem.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {lines}");
        // Splits the place at the hash: "scene.svg #q-s1-q1-step1" gives the file "scene.svg" and
        // the element "q-s1-q1-step1". A place without a hash, such as "level.json", concerns the
        // whole file and expects an empty element.
        var (file, element) = place.Contains(" #", StringComparison.Ordinal) ? (place[..place.IndexOf(" #", StringComparison.Ordinal)], place[(place.IndexOf('#') + 1)..]) : (place, string.Empty);
        Assert.Equal($"Assets/Levels/{LevelFixture.Id}/{file}", problem.File);
        Assert.Equal(element, problem.DocumentPath);
    }
}
