namespace Tessamoor.Game.Level;

/// <summary>
/// What a player would meet that the level code lets pass: a stage with nothing to answer (it waits for a question
/// that never comes), a line read without its voice, a collectible listed twice (one of the two can never be found).
/// </summary>
internal static class LevelPlayerRules
{
    public static void Check(LevelInfo level, IReadOnlyList<LevelSpot> spots, LevelReport report)
    {
        foreach (var stage in new[] { 1, 2 })
        {
            if (!spots.Any(s => s.Point?.TargetStage == stage))
            {
                report.Add(LevelRules.EmptyStage, $"stage {stage} has no question points, so a player who reaches it waits for a question that never comes", element: $"stage{stage}");
            }
        }

        CheckVoices(1, level.Stage1Dialogue, level.Stage1Clips, report);
        CheckVoices(2, level.Stage2Dialogue, level.Stage2Clips, report);
        foreach (var twice in level.Collections.Select((id, i) => (id, i)).GroupBy(c => c.id, StringComparer.Ordinal).Where(g => g.Count() > 1))
        {
            report.Add(LevelRules.CollectibleId, $"the collectible id \"{twice.Key}\" is entries {string.Join(" and ", twice.Select(c => c.i))} of Collections; ids are unique, or one of them can never be found", element: twice.Key);
        }
    }

    private static void CheckVoices(int stage, DialogueInfo[] lines, Assets.AddressableAudioClip[] clips, LevelReport report)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            if (i >= clips.Length || string.IsNullOrWhiteSpace(clips[i]?.key))
            {
                report.Add(LevelRules.Voice, $"stage {stage} dialogue line {i} (\"{lines[i].DialogueContent.ID}\") has no voice clip; give it a \"voice\" or make one with the sound tool's --voices and import again", element: $"stage{stage}.dialogue[{i}]");
            }
        }
    }
}
