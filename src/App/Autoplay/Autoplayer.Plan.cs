/*
 * Prepares and announces the run to a single target level. Decide calls Announce once, when
 * start-up has finished and the level is known to exist. With Unlock set it changes game state,
 * otherwise it only works out which levels come first. Either way Say publishes the sentence.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;

namespace Tessamoor.App.Autoplay;

/// <summary>The way to one level: the levels a player must finish first, or, with --unlock, none.</summary>
public sealed partial class Autoplayer
{
    private const int LevelsNamedInFull = 4;

    private void Announce(LevelInfo target)
    {
        var tutorialId = LevelManager.Instance?.TutorialLevelID;
        if (_target.Unlock)
        {
            // Set up as a player's data folder would stand had they come this far; the play itself stays taps only.
            if (!target.Unlocked)
            {
                target.Unlock();
            }

            if (target.ID != tutorialId && GameManager.Instance?.GameConfig is { } config)
            {
                config.SkipTutorial = true;
            }

            Say($"Autoplay of {target.ID}: unlocked in this data folder (--unlock) and played directly.");
            return;
        }

        var first = new List<LevelInfo>();
        // A missing tutorial level fails the pattern, and a null GameConfig counts as not
        // skipping.
        if (LevelManager.Levels.FirstOrDefault(l => l.ID == tutorialId) is { Completed: false } tutorial && tutorial != target && !(GameManager.Instance?.GameConfig?.SkipTutorial ?? false))
        {
            first.Add(tutorial);
        }

        if (!target.Unlocked)
        {
            // Take relies on Levels being in Index order from 1: for Index 5 it looks at the first
            // four. The list only feeds the message; NextWanted picks the levels played, so keep
            // the two in step.
            first.AddRange(LevelManager.Levels.Take(target.Index - 1).Where(l => !l.Completed && !first.Contains(l)));
        }

        Say(first.Count == 0
            ? $"Autoplay of {target.ID}: played directly."
            : $"Autoplay of {target.ID}: {Names(first)} {(first.Count == 1 ? "is" : "are")} played first to reach it, as a player on this data folder must; --unlock (with --data-dir) plays it directly.");
    }

    private void Say(string line)
    {
        Plan = line;
        Log.Info(line);
        _narration?.WriteLine(line);
    }

    /// <summary>
    /// Five levels with indexes 2 to 6 shorten to a range; 1, 2, 3, 5, 6 has a gap, so each ID is
    /// listed.
    /// </summary>
    private static string Names(List<LevelInfo> levels) =>
        levels.Count <= LevelsNamedInFull || levels.Select(l => l.Index).SequenceEqual(Enumerable.Range(levels[0].Index, levels.Count)) is false
            ? string.Join(", ", levels.Select(l => l.ID))
            : $"{levels[0].ID} to {levels[^1].ID} ({levels.Count} levels)";
}
