/*
 * Judges one loaded level without playing it and collects each breach in a LevelReport, so one run
 * shows an author all of them. Validate checks the dialogue, then gathers the spots of the scene
 * and its close-ups once and passes them to the question, spot and player rules, with the texts
 * last. The checks share nothing but the report, and their order sets only the order of the
 * problems.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Selection;

namespace Tessamoor.Game.Level;

/// <summary>
/// Checks a level for what the level code relies on without checking (it indexes avatars, question texts and
/// collections directly and counts questions from 1) and for what a player would trip over: spots too small to tap at
/// the largest zoom, spots covered by other tappable objects, tips that lead nowhere, steps that cannot be reached.
/// Each problem names the rule, the source file to fix and the element.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// A null features means the level has no close-ups to search, and null collections means that
    /// no collectible texts are checked. hasText answers whether a text id is in the table.
    /// </summary>
    public static IReadOnlyList<LevelProblem> Validate(LevelInfo level, SceneObject main, SceneObject? features, Func<string, bool> hasText,
        IReadOnlyList<CollectionInfo>? collections = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(hasText);
        var report = new LevelReport(level.ID);
        CheckDialogue(level, 1, level.Stage1Dialogue, report);
        CheckDialogue(level, 2, level.Stage2Dialogue, report);
        var spots = LevelSpots.Of(level.ID, main, features);
        var points = spots.Where(s => s.Point is not null).ToList();
        // Points of another stage are reported here alone, since the question checks below pick
        // out stage 1 or 2 and pass over the rest.
        foreach (var spot in points.Where(p => p.Point!.TargetStage is not (1 or 2)))
        {
            report.Add(LevelRules.Structure, $"question point \"{spot.Name}\" is in stage {spot.Point!.TargetStage}; stages are 1 and 2", spot);
        }

        CheckQuestions(1, points, level.Stage1Questions, report);
        CheckQuestions(2, points, level.Stage2Questions, report);
        foreach (var spot in spots.Where(s => s.Collection is not null))
        {
            // CollectionIndex counts from 1, so with 3 collectibles 1 to 3 are valid, and with
            // none every index is reported.
            if (spot.Collection!.CollectionIndex < 1 || spot.Collection.CollectionIndex > level.Collections.Length)
            {
                report.Add(LevelRules.Structure, $"collection point \"{spot.Name}\" has CollectionIndex {spot.Collection.CollectionIndex}, outside 1..{level.Collections.Length}", spot);
            }
        }

        LevelSpotRules.Check(spots, main, report);
        LevelPlayerRules.Check(level, spots, report);
        CheckTexts(level, hasText, collections ?? [], report);
        return report.Problems;
    }

    private static void CheckDialogue(LevelInfo level, int stage, DialogueInfo[] lines, LevelReport report)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            // Avatar indices count from 0, unlike questions and collectibles: with 2 avatars, 0
            // and 1 are valid.
            if (lines[i].AvatarIndex < 0 || lines[i].AvatarIndex >= level.DialogueAvatars.Length)
            {
                report.Add(LevelRules.Dialogue, $"stage {stage} dialogue line {i} names avatar {lines[i].AvatarIndex}, but the level has {level.DialogueAvatars.Length} avatars");
            }
        }
    }

    /// <summary>
    /// A stage without points passes here, as there are no numbers to compare; LevelPlayerRules
    /// reports the empty stage.
    /// </summary>
    private static void CheckQuestions(int stage, List<LevelSpot> points, MLSID[] texts, LevelReport report)
    {
        var ofStage = points.Where(p => p.Point!.TargetStage == stage).ToList();
        var numbers = ofStage.Select(p => p.Point!.TargetQuestion).Distinct().Order().ToList();
        // The numbers are sorted, so the last is the highest: [1, 3] is compared with 1..3 and 2
        // is missing.
        var missing = numbers.Count == 0 ? [] : Enumerable.Range(1, numbers[^1]).Except(numbers).ToList();
        // The second test catches numbers that start too low: [0, 1] lacks nothing of 1..1, yet 0
        // is no valid question.
        if (missing.Count > 0 || (numbers.Count > 0 && numbers[0] < 1))
        {
            report.Add(LevelRules.Structure, $"stage {stage} has questions [{string.Join(", ", numbers)}]; questions run from 1 without gaps{(missing.Count > 0 ? $" (missing {string.Join(", ", missing)})" : string.Empty)}");
        }

        // Question n uses the text at index n - 1, so with 3 texts question 4 is the first without
        // one. A text that no point uses is not reported.
        foreach (var number in numbers.Where(n => n > texts.Length))
        {
            report.Add(LevelRules.Structure, $"stage {stage} question {number} has points but no text (the stage has {texts.Length} question texts)");
        }

        // A step number twice makes "in order" ambiguous, a gap makes the author's count wrong: both are slips.
        foreach (var question in ofStage.GroupBy(p => p.Point!.TargetQuestion).OrderBy(g => g.Key))
        {
            // Comparing the sorted steps with 1..count finds gaps and repeats at once: [1, 3]
            // differs from [1, 2], and [1, 1, 3] from [1, 2, 3].
            var steps = question.Select(p => p.Point!.TargetStep).Order().ToList();
            if (!steps.SequenceEqual(Enumerable.Range(1, steps.Count)))
            {
                // The fault belongs to the whole question, but a problem names one element; taking
                // the first by ordinal name keeps that choice independent of the scene's order.
                var first = question.OrderBy(p => p.Name, StringComparer.Ordinal).First();
                report.Add(LevelRules.Structure, $"stage {stage} question {question.Key} has steps [{string.Join(", ", steps)}]; its {steps.Count} points are steps 1..{steps.Count}, each once", first);
            }
        }
    }

    /// <summary>
    /// Pairs every text id with the place that names it, so that one loop can test them all and the
    /// message still says where to look.
    /// </summary>
    private static void CheckTexts(LevelInfo level, Func<string, bool> hasText, IReadOnlyList<CollectionInfo> collections, LevelReport report)
    {
        var texts = new List<(string Where, MLSID Id)> { ("Title", level.Title), ("TransitionText", level.TransitionText) };
        texts.AddRange(level.Stage1Questions.Select((t, i) => ($"Stage1Questions[{i}]", t)));
        texts.AddRange(level.Stage2Questions.Select((t, i) => ($"Stage2Questions[{i}]", t)));
        texts.AddRange(level.Stage1Dialogue.Select((d, i) => ($"Stage1Dialogue[{i}]", d.DialogueContent)));
        texts.AddRange(level.Stage2Dialogue.Select((d, i) => ($"Stage2Dialogue[{i}]", d.DialogueContent)));
        foreach (var collection in collections)
        {
            texts.Add(($"collectible {collection.ID} Name", collection.Name));
            texts.Add(($"collectible {collection.ID} Description", collection.Description));
            texts.Add(($"collectible {collection.ID} LocationTip", collection.LocationTip));
        }

        foreach (var (where, id) in texts)
        {
            // An empty id counts as missing and is caught first, so hasText is asked only about
            // real ids.
            if (string.IsNullOrEmpty(id.ID) || !hasText(id.ID))
            {
                report.Add(LevelRules.Text, $"{where} names the text \"{id.ID}\", which is not in the text table");
            }
        }
    }
}

/// <summary>The problems of one level as they are found.</summary>
internal sealed class LevelReport(string levelId)
{
    private readonly List<LevelProblem> _problems = [];

    /// <summary>
    /// This is the live list, not a copy; Validate hands it out only after the last check has added
    /// to it.
    /// </summary>
    public IReadOnlyList<LevelProblem> Problems => _problems;

    public string LevelFile => $"Assets/Levels/{levelId}/level.json";

    /// <summary>
    /// The problem points to level.json unless inArt is set and a spot is given, when it points to
    /// that spot's art file. An explicit element wins over the spot's name, and with neither the
    /// element is empty.
    /// </summary>
    public void Add(string rule, string message, LevelSpot? spot = null, bool inArt = false, string? element = null) =>
        _problems.Add(new LevelProblem(levelId, message, rule, inArt && spot is not null ? spot.ArtFile : LevelFile, element ?? spot?.Name ?? string.Empty));
}
