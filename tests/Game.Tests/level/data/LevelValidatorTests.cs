/*
 * Checks the level validator by breaking a sound level in one place at a time. Fixture builds a
 * level together with two object trees, the picture and its features, whose points, texts, clips
 * and collectibles all agree. Each row of Breaks changes one built fixture and names the start of
 * the message it should cause. Because the test accepts exactly one problem, the untouched fixture
 * must stay free of problems and a break must not upset a second rule.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Tests.Level.Data;

public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// Stands in for the text table: Validate passes its Contains as the lookup, so an id used by
    /// the fixture has to be listed here too.
    /// </summary>
    private static readonly HashSet<string> Texts = ["t.title", "t.transition", "t.q.s1.1", "t.q.s1.2", "t.q.s2.1", "t.dlg"];

    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A small sound level: two questions in stage 1, one in stage 2 inside a close-up, one collectible.</summary>
    public sealed class Fixture
    {
        /// <summary>
        /// The counts matter: one avatar makes 0 the only valid index, each stage has one dialogue
        /// line with one clip, and the question texts match the questions placed in the
        /// constructor.
        /// </summary>
        public LevelInfo Level { get; } = new()
        {
            ID = "lvT",
            Title = new MLSID("t.title"),
            TransitionText = new MLSID("t.transition"),
            DialogueAvatars = [new AddressableSprite("Assets/Avatars/a.svg")],
            Stage1Dialogue = [new DialogueInfo(0, new MLSID("t.dlg"))],
            Stage2Dialogue = [new DialogueInfo(0, new MLSID("t.dlg"))],
            Stage1Clips = [new AddressableAudioClip("Assets/Sound/Voices/lvT/t.dlg.wav")],
            Stage2Clips = [new AddressableAudioClip("Assets/Sound/Voices/lvT/t.dlg.wav")],
            Stage1Questions = [new MLSID("t.q.s1.1"), new MLSID("t.q.s1.2")],
            Stage2Questions = [new MLSID("t.q.s2.1")],
            Collections = ["C1"],
        };

        public SceneObject Main { get; } = new("lvT");

        public SceneObject Features { get; } = new("lvT-features");

        /// <summary>
        /// Found by object name, so that a break can change a single point after the fixture is
        /// built.
        /// </summary>
        public Dictionary<string, LevelQuestionPoint> Points { get; } = [];

        public LevelCollectionPoint Collectible { get; }

        public Fixture()
        {
            Point(Main, "q-s1-q1-step1", 1, 1);
            Point(Main, "q-s1-q2-step1", 1, 2);
            // The second step belongs to the same question, so stage 1 has three points but needs
            // only two texts.
            Point(Main, "q-s1-q2-step2", 1, 2, step: 2);
            var closeUp = Child(Features, "feature-box");
            closeUp.AddComponent<LevelFeatureScript>().FeatureIndex = 0;
            Point(closeUp, "q-s2-q1-step1", 2, 1);
            // Carries the same FeatureIndex as the close-up above; the two are matched by that
            // number, not by name.
            Child(Main, "feat-box").AddComponent<LevelFeaturePoint>().FeatureIndex = 0;
            Collectible = Child(Main, "col-a").AddComponent<LevelCollectionPoint>();
            // Counts from 1: with one entry in Collections the valid range is 1..1, which is why
            // both 0 and 2 appear among the breaks.
            Collectible.CollectionIndex = 1;

            // A close-up is closed at the start; its points count all the same.
            Features.SetActive(false);
        }

        /// <summary>
        /// One counter serves both trees, so no two children get the same offset, wherever their
        /// parent is.
        /// </summary>
        private int _placed;

        // Each tappable thing gets a hit box of its own, side by side.
        private SceneObject Child(SceneObject parent, string name)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(parent.Transform);
            // Offsets run 0, 2, 4 and so on, in the order of creation, and are relative to the
            // parent. The close-up is fourth, at 6, and the point inside it has a local 8, so it
            // lies 14 from the features root.
            child.Transform.LocalPosition = new System.Numerics.Vector3(2f * _placed++, 0f, 0f);
            child.AddComponent<Engine.Physics2D.BoxCollider2D>();
            return child;
        }

        private void Point(SceneObject parent, string name, int stage, int question, int step = 1)
        {
            var point = Child(parent, name).AddComponent<LevelQuestionPoint>();
            (point.TargetStage, point.TargetQuestion, point.TargetStep) = (stage, question, step);
            Points[name] = point;
        }

        /// <summary>
        /// Validates the objects as they are at the time of the call, so changes made after
        /// construction count.
        /// </summary>
        public IReadOnlyList<LevelProblem> Validate() => LevelValidator.Validate(Level, Main, Features, Texts.Contains);
    }

    [Fact]
    public void The_sound_fixture_has_no_problem()
    {
        var fixture = new Fixture();

        Assert.Empty(fixture.Validate());
    }

    /// <summary>
    /// Each row holds a label for failures, the change, and the start of the expected message. Some
    /// changes need a second edit to stay a single problem: "gap" moves both steps of question 2 to
    /// 3, leaving [1, 3], and adds a third text, since question 3 would otherwise also be reported
    /// as having none. "not from 1" adds a text for the same reason.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, string> Breaks => new()
    {
        { "avatar", f => f.Level.Stage2Dialogue[0].AvatarIndex = 1, "stage 2 dialogue line 0 names avatar 1, but the level has 1 avatars" },
        { "negative avatar", f => f.Level.Stage1Dialogue[0].AvatarIndex = -1, "stage 1 dialogue line 0 names avatar -1" },
        { "question text", f => f.Level.Stage1Questions = [new MLSID("t.q.s1.1")], "stage 1 question 2 has points but no text (the stage has 1 question texts)" },
        { "question text in a close-up", f => f.Level.Stage2Questions = [], "stage 2 question 1 has points but no text" },
        { "collection past the end", f => f.Collectible.CollectionIndex = 2, "collection point \"col-a\" has CollectionIndex 2, outside 1..1" },
        { "collection zero", f => f.Collectible.CollectionIndex = 0, "collection point \"col-a\" has CollectionIndex 0, outside 1..1" },
        { "gap", f => { f.Points["q-s1-q2-step1"].TargetQuestion = 3; f.Points["q-s1-q2-step2"].TargetQuestion = 3; f.Level.Stage1Questions = [.. f.Level.Stage1Questions, new MLSID("t.q.s1.2")]; }, "stage 1 has questions [1, 3]; questions run from 1 without gaps (missing 2)" },
        { "not from 1", f => { f.Points["q-s2-q1-step1"].TargetQuestion = 2; f.Level.Stage2Questions = [.. f.Level.Stage2Questions, new MLSID("t.q.s2.1")]; }, "stage 2 has questions [2]; questions run from 1 without gaps (missing 1)" },
        { "stage", f => f.Points["q-s1-q2-step2"].TargetStage = 3, "question point \"q-s1-q2-step2\" is in stage 3; stages are 1 and 2" },
        { "title text", f => f.Level.Title = new MLSID("t.missing"), "Title names the text \"t.missing\", which is not in the text table" },
        { "dialogue text", f => f.Level.Stage1Dialogue[0].DialogueContent = new MLSID("t.gone"), "Stage1Dialogue[0] names the text \"t.gone\"" },
        { "question text id", f => f.Level.Stage2Questions[0] = new MLSID(string.Empty), "Stage2Questions[0] names the text \"\"" },
        { "line past the voices", f => f.Level.Stage2Clips = [], "stage 2 dialogue line 0 (\"t.dlg\") has no voice clip" },
        { "blank voice", f => f.Level.Stage1Clips = [new AddressableAudioClip(" ")], "stage 1 dialogue line 0 (\"t.dlg\") has no voice clip" },
        { "collectible twice", f => { f.Level.Collections = ["C1", "C1"]; }, "the collectible id \"C1\" is entries 0 and 1 of Collections" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_broken_invariant_is_reported_once_with_the_level_and_what_is_wrong(string what, Action<Fixture> breakIt, string expected)
    {
        // A new fixture for each row, because the change alters it in place and would otherwise
        // carry over to the next.
        var fixture = new Fixture();
        breakIt(fixture);

        // Fails on no problem as well as on two or more, so it also catches a rule that reports
        // the same fault twice.
        var problem = Assert.Single(fixture.Validate());

        // Compares only the start, as several rows leave out the end of the message; the label and
        // the full message are shown on failure.
        Assert.True(problem.Message.StartsWith(expected, StringComparison.Ordinal), $"{what}: {problem.Message}");
        Assert.Equal("lvT", problem.LevelId);
    }
}
