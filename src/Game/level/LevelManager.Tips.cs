using Tessamoor.Contracts.Analytics;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.Game.Level;

/// <summary>The tip: after a rewarded video the view glides to the next spot, or to what must be done first.</summary>
public sealed partial class LevelManager
{
    public const string LevelTipPlace = "LevelTip";

    public static void TipButtonClick()
    {
        if (CurrentLevelState != LevelState.QuestionPending)
        {
            return;
        }

        var spot = NextTipPoint();
        if (spot is null)
        {
            return;
        }

        void Reward() => Run(() => RevealTip(spot), nameof(TipButtonClick));

        if (TutorialManager.TutorialShowing)
        {
            FinishTutorial(TutorialStepKeys.TipButton);
            Reward();
            return;
        }

        AdvertismentManager.ShowRV(Reward, null, LevelTipPlace);
    }

    /// <summary>Follows the requirement chain from a spot to the first thing still in its way.</summary>
    public static TipRequirement getTipRequirementPoint(TipRequirement tipInfo)
    {
        ArgumentNullException.ThrowIfNull(tipInfo);

        // Authored chains can loop back; each setting is passed at most once so a loop cannot hang the game.
        var seen = new HashSet<TipRequirementSetting>();
        while (tipInfo.target?.GetComponent<TipRequirementSetting>() is { } setting && !setting.RequirementMeet() && seen.Add(setting))
        {
            tipInfo = setting.GetFirstUnmeetRequirement()!;
        }

        return tipInfo;
    }

    public static void showTip(Transform tr, bool inFeature)
    {
        ArgumentNullException.ThrowIfNull(tr);
        GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, AnalyticsEvents.RewardLevelTip,
            new Dictionary<string, object>
            {
                [AnalyticsEvents.LevelKey] = CurrentLevel?.ID ?? string.Empty,
                // Lets the makers see which question players needed the tip for.
                [AnalyticsEvents.QuestionKey] = AnalyticsEvents.QuestionId(CurrentLevel?.ID ?? string.Empty, CurrentLevelStage, CurrentLevelQuestion),
            });
        var root = LevelRootScript.Instance;
        if (!inFeature && root is not null)
        {
            root.ShowTipInMainArea(tr, () => CurrentLevelState = LevelState.TipShowing);
            return;
        }

        root?.ShowTipInFeature(tr);
        CurrentLevelState = LevelState.TipShowing;
    }

    /// <summary>The unanswered point that comes first by stage, question and step.</summary>
    private static LevelQuestionPoint? NextTipPoint()
    {
        LevelQuestionPoint? best = null;
        var bestKey = int.MaxValue;
        foreach (var point in questionPointsSet)
        {
            var key = (point.TargetStage * 10000) + (point.TargetQuestion * 100) + point.TargetStep;
            if (key < bestKey)
            {
                best = point;
                bestKey = key;
            }
        }

        return best;
    }

    private static async Task RevealTip(LevelQuestionPoint spot)
    {
        var resolved = getTipRequirementPoint(new TipRequirement
        {
            target = spot.SceneObject,
            featureIndex = spot.featureRoot?.FeatureIndex ?? -1,
        });
        CurrentLevelState = LevelState.Animating;
        var open = CurrentFeatureIndex;
        if (resolved.featureIndex != open && resolved.featureIndex >= 0)
        {
            await CloseOpenFeature();
            var opener = featurePointDic.TryGetValue(resolved.featureIndex, out var featurePoint) ? featurePoint.SceneObject : null;
            resolved = getTipRequirementPoint(new TipRequirement { target = opener, featureIndex = -1 });
            ShowResolvedTip(resolved, false);
            return;
        }

        if (resolved.featureIndex != open)
        {
            await CloseOpenFeature();
        }

        ShowResolvedTip(resolved, resolved.featureIndex >= 0);
    }

    private static void ShowResolvedTip(TipRequirement resolved, bool inFeature)
    {
        if (resolved.target is not { } target)
        {
            // Level data that points a tip at nothing leaves the level playable rather than stuck.
            Engine.Logging.Log.Error($"A tip of level {CurrentLevel?.ID} resolved to no object.");
            CurrentLevelState = LevelState.QuestionPending;
            return;
        }

        tipTarget = target.Transform;
        showTip(tipTarget, inFeature);
    }
}
