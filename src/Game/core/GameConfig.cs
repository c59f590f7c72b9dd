/*
 * Holds the game's tunable values with their defaults and reports which of the numeric ones break
 * a content rule. Start-up makes the loaded instance the game manager's configuration and then
 * applies the remote file to that same object, so readers should take values from it when needed
 * rather than keep early copies.
 */
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Core;

/// <summary>The build's configuration; the remote configuration file overrides four fields in memory.</summary>
public sealed class GameConfig : DataAsset, IContentRules
{
    public string GameChannel = "default";
    public bool EnableErrorInterstitial;
    public bool NeedRealNameVerify;
    public int InterstitalErrorCount = 3;
    public int LevelStaminaCost = 1;
    public int AdStaminaRewardCount = 3;
    public int CollectionStaminaCost = 1;
    public float StaminaPanelCloseButtonShowingDelay = 3f;
    public bool UnlockAllLevel;
    public bool SkipTutorial;
    public bool ShowSkipLevelButton;

    /// <summary>
    /// Runs lazily: nothing is checked until the result is enumerated, and each new enumeration
    /// checks the current values again. A new numeric field is covered only once it has a row here.
    /// </summary>
    public IEnumerable<(string Field, string Rule)> ContentProblems()
    {
        (string Field, string? Rule)[] checks =
        [
            (nameof(InterstitalErrorCount), ContentRanges.Count(InterstitalErrorCount)),
            (nameof(LevelStaminaCost), ContentRanges.Count(LevelStaminaCost)),
            (nameof(AdStaminaRewardCount), ContentRanges.Count(AdStaminaRewardCount)),
            (nameof(CollectionStaminaCost), ContentRanges.Count(CollectionStaminaCost)),
            (nameof(StaminaPanelCloseButtonShowingDelay), ContentRanges.Seconds(StaminaPanelCloseButtonShowingDelay, ContentRanges.MaxDelaySeconds)),
        ];
        // All rules were evaluated before the first result is handed out, so a field changed
        // midway through the loop does not alter this pass.
        foreach (var (field, rule) in checks)
        {
            // A null rule means the value passed; two failing fields give two results, in table
            // order.
            if (rule is not null)
            {
                yield return (field, rule);
            }
        }
    }
}
