/*
 * Breaks the fixture level in one way per case and checks that the content check reports it under
 * the right rule, file and element. Each row of Broken carries an action on a LevelFixture: source
 * edits take effect at once, while edits wrapped by Imported wait in AfterImport. Check then
 * imports, runs the waiting edits and returns the problems from ContentCheck, with
 * LevelSourceCheck.Run passed in. Two more tests demand no problems at all, from the untouched
 * fixture and from the shipped content.
 */
using System.Text.Json.Nodes;
using Tessamoor.Engine.Content;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;
using Tessamoor.LevelImporter;

namespace Tessamoor.App.Tests.Content;

/// <summary>The validator over imported fixture levels: the sound one passes, and each broken one fails on its own rule.</summary>
public sealed class LevelValidatorRuleTests : IDisposable
{
    private readonly LevelFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    // The whole check, as --validate-content runs it; a source the importer refuses leaves the output as it was.
    private List<ContentProblem> Check()
    {
        // A refused import must not end the check, because some rows expect the validator itself
        // to report the bad source. Only LevelImportException is swallowed; any other exception
        // still fails the test.
        try
        {
            _fixture.Import();
        }
        catch (LevelImportException)
        {
        }

        // These edits have to follow the import, which would otherwise undo them: it adds a
        // missing level back to the level list, for example, and brings outdated output up to
        // date.
        _fixture.AfterImport.ForEach(edit => edit(_fixture));
        return ContentCheck.Problems(_fixture.Root, LevelSourceCheck.Run);
    }

    [Fact]
    public void The_sound_fixture_level_breaks_no_rule()
    {
        // The rows of Broken rest on this: only because the untouched level has no problems can a
        // problem found there be put down to the row's own edit.
        Assert.Empty(Check());
    }

    [Fact]
    public void The_shipped_content_passes_every_check_its_sources_included()
    {
        // Nothing is imported first, so the shipped output must already match its sources as it
        // stands.
        var problems = ContentCheck.Problems(StartupWorld.ContentRoot, LevelSourceCheck.Run);

        // Joins the problems into the failure message, so one run shows all of them.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Returns the edit without running it. The table is static and has no fixture at hand; the
    /// test passes in its own when it calls the action.
    /// </summary>
    private static Action<LevelFixture> Level(Action<JsonObject> edit) => f => f.EditLevel(edit);

    /// <summary>
    /// EditScene asserts that the searched text is present, so a row whose text no longer occurs in
    /// the drawing fails there instead of testing an unbroken level.
    /// </summary>
    private static Action<LevelFixture> Art(string from, string to) => f => f.EditScene(from, to);

    /// <summary>
    /// This is the live array inside the JSON tree, so changes to it end up in level.json. Rows
    /// pick points by position, which makes the order of points in the fixture file matter to them.
    /// </summary>
    private static JsonArray Points(JsonObject level) => level["points"]!.AsArray();

    /// <summary>Edits made to the imported output, as a hand edit or a half-finished import would leave it.</summary>
    private static Action<LevelFixture> Imported(Action<LevelFixture> edit) => f => f.AfterImport.Add(edit);

    /// <summary>A template of its own holding one label bound to a text.</summary>
    private static Action<LevelFixture> Label(string provider, string textId, string? text = null) => f =>
    {
        // Written at once, before the import, into a folder the fixture does not make. The root's
        // name, Counter, is what the rows expect after the "#" in the reported place.
        Directory.CreateDirectory(f.PathOf("Assets/Prefab/Fx"));
        var label = new JsonObject { ["type"] = "Label", ["fields"] = new JsonObject { ["_text"] = string.Empty } };
        var binding = new JsonObject { ["type"] = provider, ["fields"] = new JsonObject { ["id"] = new JsonObject { ["ID"] = textId } } };
        var root = new JsonObject { ["name"] = "Counter", ["components"] = new JsonArray(label, binding) };
        File.WriteAllText(f.PathOf("Assets/Prefab/Fx/Counter.template.json"), new JsonObject { ["root"] = root }.ToJsonString());
        // With a text given, the id is added to the text table as well. The reference is then
        // sound, and what remains wrong is that nothing fills the placeholder; without it, the id
        // stays unknown and the missing-text rule applies.
        if (text is not null)
        {
            var table = JsonNode.Parse(File.ReadAllText(f.PathOf(TextReferenceCheck.TextTableKey)))!.AsObject();
            table[textId] = text;
            File.WriteAllText(f.PathOf(TextReferenceCheck.TextTableKey), table.ToJsonString());
        }
    };

    /// <summary>
    /// Makes a second level asset out of the first. Only the quoted level id is replaced, so the
    /// collectible id CFX001 stays and now belongs to two levels. No source folder is made for the
    /// new id, yet the problem is expected under that level's level.json.
    /// </summary>
    private static void CopyLevelAsset(LevelFixture f, string newId) =>
        File.WriteAllText(f.PathOf($"Assets/Data/Levels/{newId}.asset.json"),
            File.ReadAllText(f.PathOf($"Assets/Data/Levels/{LevelFixture.Id}.asset.json")).Replace($"\"{LevelFixture.Id}\"", $"\"{newId}\"", StringComparison.Ordinal));

    /// <summary>
    /// A row holds a description for the failure message, the edit, the rule, the place and a piece
    /// of the expected message. The place is a file, then " #" and an element if there is one; a
    /// file not starting with "Assets/" lies in the fixture level's folder. Positions in messages
    /// follow from the drawing: the glint circle at centre (1950, 640) with radius 40 has its
    /// corner at (1910, 600) and measures 80 x 80. In the gap row, the second point moves to
    /// question 3, which leaves [1, 3].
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
            "a level folder the level list lacks",
            Imported(f => File.WriteAllText(f.PathOf(LevelListCheck.ListKey), File.ReadAllText(f.PathOf(LevelListCheck.ListKey)).Replace("{ \"asset\": \"Assets/Data/Levels/fx01.asset.json\" }", string.Empty, StringComparison.Ordinal))),
            LevelListCheck.Rule, "Assets/Data/LevelManager.asset.json #fx01", "the level folder \"Assets/Levels/fx01\" is not in the level list"
        },
        {
            "a dialogue line without a voice",
            Level(l => { l["avatars"] = new JsonArray("Assets/UI/effect-sparkle.svg"); l["stage2"]!["dialogue"] = JsonNode.Parse("""[{"avatar": 0, "text": "fx.q.s2.1"}]"""); }),
            LevelRules.Voice, "level.json #stage2.dialogue[0]", "stage 2 dialogue line 0 (\"fx.q.s2.1\") has no voice clip"
        },
        {
            "a stage without questions",
            Level(l => { Points(l).RemoveAt(1); Points(l).RemoveAt(0); l["stage1"]!["questions"] = new JsonArray(); }),
            LevelRules.EmptyStage, "level.json #stage1", "stage 1 has no question points, so a player who reaches it waits for a question that never comes"
        },
        {
            "a label bound to a text the table lacks",
            Label("TextMlsProvider", "fx.nowhere"),
            TextReferenceCheck.TextRule, "Assets/Prefab/Fx/Counter.template.json #Counter", "TextMlsProvider.id names the text \"fx.nowhere\", which is not in the text table"
        },
        {
            "a format text bound without its argument",
            Label("TextMlsProvider", "fx.count", "还剩{0}个"),
            TextReferenceCheck.FormatRule, "Assets/Prefab/Fx/Counter.template.json #Counter", "shows the format text \"fx.count\" (\"还剩{0}个\"), whose placeholders nothing fills"
        },
        {
            "a close-up trigger that is only a glint beside its object",
            Art("""<g id="feat-box"><rect x="1700" y="600" width="200" height="200" fill="#8a6a3a"/></g>""", """<rect x="1700" y="600" width="200" height="200" fill="#8a6a3a"/><g id="feat-box"><circle class="fx" cx="1950" cy="640" r="40" fill="#fff6d0"/></g>"""),
            LevelSourceCheck.TargetRule, "scene.svg #feat-box", "its hit box is the glint at (1910, 600) 80 x 80, not the object it stands for"
        },
        {
            "a collectible id another level uses too",
            Imported(f => CopyLevelAsset(f, "fx02")),
            LevelRules.CollectibleId, "Assets/Levels/fx02/level.json #CFX001", "the collectible id \"CFX001\" is fx01's too"
        },
        {
            "a level source the importer refuses",
            Level(l => Points(l)[0]!["element"] = "q-s1-q9-step1"),
            LevelSourceCheck.SourceRule, "scene.svg #q-s1-q9-step1", "no element has the id \"q-s1-q9-step1\" that level.json names"
        },
        {
            "imported files older than their sources",
            Imported(f => f.EditLevel(l => l["finish"]!["seconds"] = 5)),
            LevelSourceCheck.SourceRule, "level.json", "the imported files differ from what the sources give (Assets/Prefab/Level/fx01/finish.timeline.json); import the level again"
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
        // Has to run before Check: source edits must be on disk when the import reads them, and
        // Imported edits are only put on the waiting list here.
        breakIt(_fixture);

        var problems = Check();

        // Kept for the failure message, which then shows what was reported in place of the
        // expected text.
        var lines = string.Join("\n", problems);
        // Exactly one problem may carry the rule's tag at the start of its message. Problems of
        // other rules are let through, since one edit can break more than one.
        var problem = Assert.Single(problems, p => p.Message.StartsWith($"[{rule}]", StringComparison.Ordinal));
        Assert.True(problem.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {lines}");
        // "scene.svg #feat-box" splits into "scene.svg" and "feat-box"; "level.json" alone gives
        // an empty element.
        var (file, element) = place.Contains(" #", StringComparison.Ordinal) ? (place[..place.IndexOf(" #", StringComparison.Ordinal)], place[(place.IndexOf('#') + 1)..]) : (place, string.Empty);
        // A short name is completed, so "scene.svg" becomes "Assets/Levels/fx01/scene.svg", while
        // "Assets/Levels/fx02/level.json" is used as it is.
        Assert.Equal(file.StartsWith("Assets/", StringComparison.Ordinal) ? file : $"Assets/Levels/{LevelFixture.Id}/{file}", problem.File);
        // A place without an element demands an empty DocumentPath, so a problem that concerns the
        // whole file must not point at some part of it.
        Assert.Equal(element, problem.DocumentPath);
    }
}
