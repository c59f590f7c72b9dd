/*
 * Turns taps on a level's points, background and collection panel into progress, errors or
 * animations. A point's click method checks the tap with IsValidClick and then acts by
 * CurrentLevelState: QuestionPending judges it, TipShowing accepts it on the tipped object, and a
 * declined tap may go to the object behind through passRaycastBehind. An accepted tap moves the
 * state off QuestionPending before its animation starts, and the state returns when that work
 * ends, so a second tap is not judged in between. Correct answers continue in stepFinish, wrong
 * ones in showError.
 */
using Tessamoor.Contracts.Analytics;
using System.Numerics;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Stats;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.Game.Level;

/// <summary>What a tap in a level means.</summary>
public sealed partial class LevelManager
{

    public static void LevelQuestionPointClick(LevelQuestionPoint questionPoint, PointerEventData pointerData, bool inOrder)
    {
        ArgumentNullException.ThrowIfNull(questionPoint);
        if (!IsValidClick(pointerData))
        {
            return;
        }

        var point = questionPoint.SceneObject;
        if (!NodeCompleted(point))
        {
            passRaycastBehind(pointerData, point);
            return;
        }

        if (CurrentLevelState == LevelState.QuestionPending)
        {
            if (inOrder)
            {
                // If steps 2 and 3 are left, a tap on 3 is passed on and a tap on 2 is accepted;
                // points sharing the lowest step may be taken in either order. DefaultIfEmpty
                // supplies the tapped point's own step, as Min would throw on an empty set.
                var lowest = questionPointsSet
                    .Where(p => p.TargetStage == CurrentLevelStage && p.TargetQuestion == CurrentLevelQuestion)
                    .Select(p => p.TargetStep)
                    .DefaultIfEmpty(questionPoint.TargetStep)
                    .Min();
                if (lowest != questionPoint.TargetStep)
                {
                    passRaycastBehind(pointerData, point);
                    return;
                }
            }

            CurrentLevelState = LevelState.StepCorrect;
            SendQuestionEvent(AnalyticsEvents.LevelClickRight);
            // Removal has to come before stepFinish runs, which looks in this set for points of
            // the stage and ends the stage when none are left.
            questionPointsSet.Remove(questionPoint);
            if (point.GetComponent<Collider2D>() is { } collider)
            {
                collider.Enabled = false;
            }

            if (CurrentLevelStage == 2)
            {
                FinishTutorial(TutorialStepKeys.SpotInCloseUp);
            }

            // A point without a sprite renderer is treated as 1 by 1. The effect gets two thirds
            // of this size, so 3 by 1.5 becomes 2 by 1.
            var size = point.GetComponent<SpriteRenderer>()?.Size ?? Vector2.One;
            var target = questionPoint.Transform;
            var markPos = StepMarkWorldPosition() ?? target.Position;
            // The step advances only through this callback, and stepFinish is also what takes the
            // state out of StepCorrect, so the effect has to invoke it.
            var finished = () => Run(stepFinish, nameof(stepFinish));
            if (LevelRootScript.Instance is { } root)
            {
                root.ShowCorrectEffect(target, new Vector3(size.X / 1.5f, size.Y / 1.5f, 1f), markPos, questionPoint.featureRoot is not null, finished);
            }
            else
            {
                finished();
            }

            return;
        }

        if (AcceptTipTap(questionPoint.Transform))
        {
            FinishTutorial(TutorialStepKeys.TippedSpot);
            // AcceptTipTap has set QuestionPending, so this second pass judges the same tap as an
            // answer and cannot come back to this branch; the order rule still applies.
            LevelQuestionPointClick(questionPoint, pointerData, inOrder);
            return;
        }

        passRaycastBehind(pointerData, point);
    }

    /// <summary>
    /// Gives a tap on the background its meaning: an error while a question is open, or a step
    /// forward in a dialogue. In other states the tap is dropped unless KeepsTaps lets it be kept.
    /// </summary>
    public static void MainAreaClick(PointerEventData? pointerData)
    {
        switch (CurrentLevelState)
        {
            case LevelState.QuestionPending:
                if (IsTutorialLevel && TutorialManager.TutorialShowing)
                {
                    return;
                }

                showError(pointerData);
                break;
            case LevelState.TalkPending:
                Run(showNextDialogue, nameof(showNextDialogue));
                break;
            case LevelState.Talking:
                skipDialogue();
                break;
            default:
                if (KeepsTaps)
                {
                    KeepTap(pointerData);
                }

                break;
        }
    }

    /// <summary>
    /// Opens a feature from stage 2 on; in stage 1 the tap goes to the object behind, as if the
    /// point were not there.
    /// </summary>
    public static void LevelFeaturePointClick(LevelFeaturePoint featurePoint, PointerEventData pointerData)
    {
        ArgumentNullException.ThrowIfNull(featurePoint);
        if (!IsValidClick(pointerData))
        {
            return;
        }

        var point = featurePoint.SceneObject;
        if (!NodeCompleted(point) || CurrentLevelStage == 1)
        {
            passRaycastBehind(pointerData, point);
            return;
        }

        if (CurrentLevelState == LevelState.QuestionPending)
        {
            FinishTutorial(TutorialStepKeys.FeaturePoint);
            CurrentLevelState = LevelState.Animating;
            var index = featurePoint.FeatureIndex;
            var from = pointerData.PointerCurrentRaycast.WorldPosition;
            Run(async () =>
            {
                var opening = new List<Task>();
                if (featureRootDic.TryGetValue(index, out var feature))
                {
                    opening.Add(feature.OpenFeature(from));
                }

                if (LevelRootScript.Instance is { } root)
                {
                    opening.Add(root.OpenFeatureMask());
                }

                await Task.WhenAll(opening);
                ShowTutorial(TutorialStepKeys.SpotInCloseUp);
                // Set once the opening has ended: CloseOpenFeature takes a value of 0 or more as
                // an open feature and does nothing below that.
                CurrentFeatureIndex = index;
                CurrentLevelState = LevelState.QuestionPending;
            }, nameof(LevelFeaturePointClick));
            return;
        }

        if (AcceptTipTap(featurePoint.Transform))
        {
            LevelFeaturePointClick(featurePoint, pointerData);
            return;
        }

        passRaycastBehind(pointerData, point);
    }

    public static void FeatureMaskClick()
    {
        if (CurrentLevelState != LevelState.QuestionPending)
        {
            return;
        }

        CurrentLevelState = LevelState.Animating;
        Run(async () =>
        {
            await CloseOpenFeature();
            CurrentFeatureIndex = -1;
            CurrentLevelState = LevelState.QuestionPending;
        }, nameof(FeatureMaskClick));
    }

    /// <summary>
    /// Collects an item in stage 2. Unlike on a feature point, a tap in stage 1 is judged as an
    /// error, and a completed point tapped in a state that cannot take it passes nothing behind.
    /// </summary>
    public static void CollectionPointClick(LevelCollectionPoint collectionPoint, PointerEventData pointerData)
    {
        ArgumentNullException.ThrowIfNull(collectionPoint);
        if (!IsValidClick(pointerData))
        {
            return;
        }

        var point = collectionPoint.SceneObject;
        if (!NodeCompleted(point))
        {
            passRaycastBehind(pointerData, point);
            return;
        }

        if (CurrentLevelState == LevelState.QuestionPending)
        {
            if (CurrentLevelStage == 1)
            {
                showError(pointerData);
                return;
            }

            CurrentLevelState = LevelState.Animating;
            var ids = CurrentLevel!.Collections;
            // CollectionIndex counts from 1 and the list from 0, so index 1 reads ids[0].
            var info = CollectionInfoManager.GetCollection(ids[collectionPoint.CollectionIndex - 1]);
            // Collected and hidden before the animation, so the item counts even when there is no
            // panel to play it.
            info?.Collect();
            point.SetActive(false);
            FinishTutorial(TutorialStepKeys.Collect);
            var from = pointerData.PointerCurrentRaycast.WorldPosition;
            Run(async () =>
            {
                if (info is not null && CollectionInfoPanelScript.Instance is { } panel)
                {
                    await panel.ShowCollectionGetAnim(info, from);
                }

                CurrentLevelState = LevelState.QuestionPending;
            }, nameof(CollectionPointClick));
            return;
        }

        if (AcceptTipTap(collectionPoint.Transform))
        {
            CollectionPointClick(collectionPoint, pointerData);
        }
    }

    /// <summary>
    /// The state returns to QuestionPending once the panel's task ends. CloseCollectionInfo and
    /// UnlockCollectionDesc act from that state only, so they are ignored until then.
    /// </summary>
    public static void ShowCollectionInfo(CollectionInfo collectionInfo, RectTransform? rect)
    {
        if (CurrentLevelState != LevelState.QuestionPending)
        {
            return;
        }

        CurrentLevelState = LevelState.Animating;
        FinishTutorial(TutorialStepKeys.CollectionCell);
        Run(async () =>
        {
            if (CollectionInfoPanelScript.Instance is { } panel)
            {
                await panel.ShowCollectionInfo(collectionInfo, rect);
            }

            CurrentLevelState = LevelState.QuestionPending;
        }, nameof(ShowCollectionInfo));
    }

    /// <summary>
    /// A null info closes the panel without a cell to return to and leaves the list as it is.
    /// Otherwise the list shows the item's picture only after the closing animation has ended.
    /// </summary>
    public static void CloseCollectionInfo(CollectionInfo? info)
    {
        if (CurrentLevelState != LevelState.QuestionPending)
        {
            return;
        }

        CurrentLevelState = LevelState.Animating;
        Run(async () =>
        {
            var list = LevelCollectionListUIScript.Instance;
            if (CollectionInfoPanelScript.Instance is { } panel)
            {
                await panel.ShowCollectionGetCloseAnim(info is null ? null : list?.GetCollectionCellImage(info));
            }

            if (info is not null)
            {
                list?.ShowCollectionImage(info);
            }

            CurrentLevelState = LevelState.QuestionPending;
        }, nameof(CloseCollectionInfo));
    }

    /// <summary>
    /// Unlocks an item's text in one of three ways: free while a tutorial is showing, at once for
    /// stamina when there is enough (having exactly the cost will do), or through the stamina
    /// notice.
    /// </summary>
    public static void UnlockCollectionDesc(CollectionInfo? info)
    {
        if (CurrentLevelState != LevelState.QuestionPending || info is null)
        {
            return;
        }

        if (TutorialManager.TutorialShowing)
        {
            UnlockDescription(info);
            FinishTutorial(TutorialStepKeys.CollectionUnlock);
            FinishTutorial(TutorialStepKeys.CollectionDescription);
            return;
        }

        var cost = Config.CollectionStaminaCost;
        if (Stamina >= cost)
        {
            StatsManager.ChangeIntStatsValue(StatsType.Stamina, -cost, "Collection");
            UnlockDescription(info);
            return;
        }

        ShowStaminaNotice(cost, UI.Panels.StaminaNoticeText.CollectionPlace, () => UnlockDescription(info));
    }

    /// <summary>
    /// Tells the caller whether it may start the target's action. True also holds the level in
    /// Animating until a NodeControllerFinish message for the same scene object arrives, so the
    /// caller must then run a node that publishes one.
    /// </summary>
    public static bool ActionPointClickCheck(Transform target, PointerEventData? pointerData)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (pointerData is null || !IsValidClick(pointerData))
        {
            return false;
        }

        if (CurrentLevelState == LevelState.QuestionPending)
        {
            if (CurrentLevelStage == 1)
            {
                passRaycastBehind(pointerData, target.SceneObject);
                return false;
            }

            CurrentLevelState = LevelState.Animating;
            var node = target.SceneObject;
            // Subscribed before returning, so a finish published at once by the caller is still
            // heard. Matching by reference keeps other nodes that finish meanwhile from reopening
            // the question.
            EventBus.Receive()
                .Where(m => m.IsType(EventMessageType.NCEventType, NCEventType.NodeControllerFinish) && ReferenceEquals(m.passingObject, node))
                .Take(1)
                .Subscribe(_ => CurrentLevelState = LevelState.QuestionPending);
            return true;
        }

        if (AcceptTipTap(target))
        {
            return ActionPointClickCheck(target, pointerData);
        }

        passRaycastBehind(pointerData, target.SceneObject);
        return false;
    }

    public static void DoFocus(Transform? target, Action? callback)
    {
        if (target is not null && LevelRootScript.Instance is { } root)
        {
            root.DoFocus(target, callback);
        }
        else
        {
            callback?.Invoke();
        }
    }

    /// <summary>
    /// True when the target is anywhere among the hits, not just in front. The list is shared
    /// through RunState and emptied after use, so it holds no scene objects between calls.
    /// </summary>
    public static bool CheckRaycastHit(PointerEventData eventData, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (EventSystem.Current is not { } events)
        {
            return false;
        }

        var hits = RunState.Hits;
        events.RaycastAll(eventData, hits);
        var hit = hits.Exists(h => h.SceneObject == target);
        hits.Clear();
        return hit;
    }

    /// <summary>Hands a declined tap to the first object behind <paramref name="target"/>, and to that object only.</summary>
    private static void passRaycastBehind(PointerEventData eventData, SceneObject target)
    {
        if (EventSystem.Current is not { } events)
        {
            return;
        }

        var hits = new List<RaycastResult>();
        events.RaycastAll(eventData, hits);
        var met = false;
        foreach (var hit in hits)
        {
            // Hits in front of the target are skipped, and so are repeated hits on it. For hits A,
            // B, C and target B the tap goes to C; if the target was not hit, nobody gets it.
            if (hit.SceneObject == target)
            {
                met = true;
                continue;
            }

            if (met && hit.SceneObject is { } behind)
            {
                // A point that gets the tap here may decline it too, so a tap can travel down
                // through several objects.
                ExecuteEvents.Execute(behind, eventData, ExecuteEvents.PointerClickHandler);
                return;
            }
        }
    }

    /// <summary>A wrong tap: the cross, 2 s in which nothing is judged, and the count towards an interstitial.</summary>
    private static void showError(PointerEventData? pointerData)
    {
        // Set before the cross is shown; Ended is what reopens the question, so the effect must
        // call it back.
        CurrentLevelState = LevelState.WrongClick;
        SendQuestionEvent(AnalyticsEvents.LevelClickWrong);
        if (!StatsManager.GetBoolStatsValue(StatsType.VibrationMute))
        {
            Haptics.VibrateFailure();
        }

        void Ended()
        {
            // A level left during the cross counts nothing more.
            if (CurrentLevelState != LevelState.WrongClick)
            {
                return;
            }

            if (Config.EnableErrorInterstitial)
            {
                ErrorCounterScript.Instance?.ChangeCount();
            }

            CurrentLevelState = LevelState.QuestionPending;
        }

        var at = pointerData?.PointerCurrentRaycast.WorldPosition ?? Vector3.Zero;
        if (LevelRootScript.Instance is { } root)
        {
            root.ShowWrongEffect(at, Ended);
        }
        else
        {
            Ended();
        }
    }

    /// <summary>
    /// A collected item opens its description, one still to be found only its tip. The unlock is
    /// made before the panel plays, so it does not depend on a panel being there.
    /// </summary>
    private static void UnlockDescription(CollectionInfo info)
    {
        CurrentLevelState = LevelState.Animating;
        if (info.Collected)
        {
            info.UnlockDescription();
        }
        else
        {
            info.UnlockTip();
        }

        Run(async () =>
        {
            if (CollectionInfoPanelScript.Instance is { } panel)
            {
                await panel.ShowCollectionDesc();
            }

            CurrentLevelState = LevelState.QuestionPending;
        }, nameof(UnlockCollectionDesc));
    }

    /// <summary>In <see cref="LevelState.TipShowing"/>, a tap on the tipped object ends the tip; true when it did.</summary>
    private static bool AcceptTipTap(Transform tapped)
    {
        if (CurrentLevelState != LevelState.TipShowing || tapped != tipTarget)
        {
            return false;
        }

        LevelRootScript.Instance?.HideTip();
        CurrentLevelState = LevelState.QuestionPending;
        return true;
    }

    private static bool IsValidClick(PointerEventData? data) =>
        data is not null && LevelRootScript.Instance is { } root && root.CheckValidClick(data);

    /// <summary>
    /// An object without a NodeController counts as completed, so plain points take taps from the
    /// start.
    /// </summary>
    private static bool NodeCompleted(SceneObject target) => target.GetComponent<NodeController>() is not { } node || node.IsComplete;

    /// <summary>
    /// The event carries the stage and question as they are now, so an answer has to be reported
    /// before stepFinish advances them.
    /// </summary>
    private static void SendQuestionEvent(string eventName) =>
        GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, eventName, new Dictionary<string, object>
        {
            [AnalyticsEvents.QuestionKey] = AnalyticsEvents.QuestionId(CurrentLevel?.ID ?? string.Empty, CurrentLevelStage, CurrentLevelQuestion),
        });

    /// <summary>Where the current step's mark is, in the level's world; the marks live on a screen-space canvas.</summary>
    private static Vector3? StepMarkWorldPosition()
    {
        // Without a living mark or a camera the result is null, and the caller uses the point's
        // own position instead.
        if (LevelTopUIScript.Instance?.CurrentStepMark is not { } mark || !EngineObject.IsAlive(mark))
        {
            return null;
        }

        var screen = mark.Transform.Position;
        var camera = Assets.SceneReferenceController.SceneCamera ?? Camera.Main;
        if (camera is null)
        {
            return null;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector3(world.X, world.Y, 0f);
    }
}
