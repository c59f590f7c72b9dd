using Tessamoor.Engine.Core;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Level;

/// <summary>
/// Checks a level against what the level code relies on without checking: it indexes avatars, question texts and
/// collections directly and counts questions from 1, so any break here is a crash or a stuck level in play.
/// </summary>
public static class LevelValidator
{
    public static IReadOnlyList<LevelProblem> Validate(LevelInfo level, SceneObject main, SceneObject? features, Func<string, bool> hasText)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(hasText);
        var problems = new List<string>();
        CheckDialogue(level, 1, level.Stage1Dialogue, problems);
        CheckDialogue(level, 2, level.Stage2Dialogue, problems);
        var roots = features is null ? new[] { main } : [main, features];
        var points = roots.SelectMany(r => r.GetComponentsInChildren<LevelQuestionPoint>(includeInactive: true)).ToList();
        foreach (var point in points.Where(p => p.TargetStage is not (1 or 2)))
        {
            problems.Add($"question point \"{point.SceneObject.Name}\" is in stage {point.TargetStage}; stages are 1 and 2");
        }

        CheckQuestions(1, points, level.Stage1Questions, problems);
        CheckQuestions(2, points, level.Stage2Questions, problems);
        foreach (var point in roots.SelectMany(r => r.GetComponentsInChildren<LevelCollectionPoint>(includeInactive: true)))
        {
            if (point.CollectionIndex < 1 || point.CollectionIndex > level.Collections.Length)
            {
                problems.Add($"collection point \"{point.SceneObject.Name}\" has CollectionIndex {point.CollectionIndex}, outside 1..{level.Collections.Length}");
            }
        }

        CheckTexts(level, hasText, problems);
        return [.. problems.Select(p => new LevelProblem(level.ID, p))];
    }

    private static void CheckDialogue(LevelInfo level, int stage, DialogueInfo[] lines, List<string> problems)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].AvatarIndex < 0 || lines[i].AvatarIndex >= level.DialogueAvatars.Length)
            {
                problems.Add($"stage {stage} dialogue line {i} names avatar {lines[i].AvatarIndex}, but the level has {level.DialogueAvatars.Length} avatars");
            }
        }
    }

    private static void CheckQuestions(int stage, List<LevelQuestionPoint> points, MLSID[] texts, List<string> problems)
    {
        var numbers = points.Where(p => p.TargetStage == stage).Select(p => p.TargetQuestion).Distinct().Order().ToList();
        var missing = numbers.Count == 0 ? [] : Enumerable.Range(1, numbers[^1]).Except(numbers).ToList();
        if (missing.Count > 0 || (numbers.Count > 0 && numbers[0] < 1))
        {
            problems.Add($"stage {stage} has questions [{string.Join(", ", numbers)}]; questions run from 1 without gaps{(missing.Count > 0 ? $" (missing {string.Join(", ", missing)})" : string.Empty)}");
        }

        foreach (var number in numbers.Where(n => n > texts.Length))
        {
            problems.Add($"stage {stage} question {number} has points but no text (the stage has {texts.Length} question texts)");
        }
    }

    private static void CheckTexts(LevelInfo level, Func<string, bool> hasText, List<string> problems)
    {
        var texts = new List<(string Where, MLSID Id)> { ("Title", level.Title), ("TransitionText", level.TransitionText) };
        texts.AddRange(level.Stage1Questions.Select((t, i) => ($"Stage1Questions[{i}]", t)));
        texts.AddRange(level.Stage2Questions.Select((t, i) => ($"Stage2Questions[{i}]", t)));
        texts.AddRange(level.Stage1Dialogue.Select((d, i) => ($"Stage1Dialogue[{i}]", d.DialogueContent)));
        texts.AddRange(level.Stage2Dialogue.Select((d, i) => ($"Stage2Dialogue[{i}]", d.DialogueContent)));
        foreach (var (where, id) in texts)
        {
            if (string.IsNullOrEmpty(id.ID) || !hasText(id.ID))
            {
                problems.Add($"{where} names the text \"{id.ID}\", which is not in the text table");
            }
        }
    }
}
