/*
 * Follows a level through LevelManager's state and plays it by taps, drags and pinches. Observe
 * keeps the tally of one attempt in _play, from the frame the level starts entering until Finish
 * turns it into a record and clears it. DecideInLevel picks an action for the current state; for a
 * pending question DecidePending chooses the target, Reach clears the way to it and Tap or Bring
 * does the input. Reach takes one step per decision, so a distant target is approached over
 * several, with the game's state read afresh each time.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Level;
using Tessamoor.Game.Selection;
using State = Tessamoor.Game.Level.LevelManager.LevelState;

namespace Tessamoor.App.Autoplay;

public sealed partial class Autoplayer
{
    /// <summary>Bookkeeping every frame: a level entered, a question answered, a wrong tap, a finish, the budget.</summary>
    private void Observe()
    {
        var level = LevelManager.CurrentLevel;
        var state = LevelManager.CurrentLevelState;
        // Starts an attempt once per level: many frames in EnteringScene do not restart it, and a
        // finished level is not picked up again. The log's present length marks where this level's
        // errors begin.
        if (level is not null && state == State.EnteringScene && (_play is null || _play.Level != level) && !_finished.Contains(level.ID))
        {
            _play = new LevelPlay(level, _frame, _log.Entries.Count);
            _lastAim = null;
            _aimAttempts = 0;
        }

        if (_play is not { } play)
        {
            return;
        }

        // With no current level left, the state checks below could not end the attempt, so it is
        // failed here and the whole run stopped.
        if (LevelManager.BuildFailure is { } broken && LevelManager.CurrentLevel is null)
        {
            var why = $"the level cannot be built: {broken}";
            Finish(play, passed: false, stuck: why);
            Stop(why);
            return;
        }

        var stage = LevelManager.CurrentLevelStage;
        // Stage and question in one rising number: stage 1 question 4 gives 1004, stage 2 question
        // 0 gives 2000. The order holds while question numbers stay below 1000.
        var key = (stage * 1000) + LevelManager.CurrentLevelQuestion;
        if (stage >= 1 && key > play.LastQuestionKey)
        {
            // A stored key below 1000 means no question was seen before, so the first one counts
            // nothing; going from 1001 to 1002 counts one answer.
            if (play.LastQuestionKey >= 1000 && state != State.WaitForInstantiate)
            {
                play.QuestionsAnswered++;
            }

            play.LastQuestionKey = key;
            // Collectibles given up as out of reach get another try with each new question.
            play.Unreachable.Clear();
        }

        // Compares with the state of the frame before, so a WrongClick that lasts several frames
        // counts as one tap.
        if (state == State.WrongClick && play.LastState != State.WrongClick)
        {
            play.WrongTaps++;
        }

        play.LastState = state;
        // The state alone is not enough to pass: the finish panel has to be on show as well.
        if (state == State.Finish && Shown(LevelFinishPanelScript.Instance?.SceneObject))
        {
            Finish(play, passed: true, stuck: null);
            return;
        }

        // With a budget of 100, the attempt fails on the 101st frame after its start.
        if (_frame - play.StartFrame > _levelFrameBudget)
        {
            FailLevel($"not finished within {_levelFrameBudget} frames");
        }
    }

    /// <summary>
    /// Fails the attempt and ends the run. The text is put together from the live state, so it has
    /// to be built before anything moves on; without an attempt nothing happens.
    /// </summary>
    private void FailLevel(string why)
    {
        if (_play is not { } play)
        {
            return;
        }

        Finish(play, passed: false, stuck: $"{why}: stuck in {Where()} while {_doing}{(_lastAim is null ? string.Empty : $" (last aimed at {_lastAim}, {_aimAttempts} times)")}");
        Stop(why);
    }

    private void Finish(LevelPlay play, bool passed, string? stuck)
    {
        var found = play.Level.Collections.Count(id => CollectionInfoManager.GetCollection(id)?.Collected == true);
        // Only messages logged since the attempt began, each once and ten at the most, so a
        // repeating error cannot swell the record.
        var errors = _log.Entries.Skip(play.FirstLogEntry).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(10).ToList();
        _records.Add(new LevelRecord
        {
            Level = play.Level.ID,
            Passed = passed,
            QuestionsAnswered = play.QuestionsAnswered,
            WrongTaps = play.WrongTaps,
            CollectiblesFound = found,
            CollectiblesTotal = play.Level.Collections.Length,
            Frames = _frame - play.StartFrame,
            Stuck = stuck,
            Errors = errors,
            TutorialSteps = TakeTutorialSteps(),
        });
        // Keeps Observe from opening a second attempt at this level.
        _finished.Add(play.Level.ID);
        _play = null;
    }

    private static string Where() =>
        $"{LevelManager.CurrentLevelState} at stage {LevelManager.CurrentLevelStage}, question {LevelManager.CurrentLevelQuestion}, step {LevelManager.CurrentLevelStep}/{LevelManager.CurrentLevelMaxStep}, feature {LevelManager.CurrentFeatureIndex}"
        + (LevelManager.CurrentLevelState == State.Finish ? $", finish panel {FinishPanelState()}" : string.Empty);

    /// <summary>
    /// ActiveSelf is the panel's own switch and ignores its parents, which is how the last two
    /// answers are told apart.
    /// </summary>
    private static string FinishPanelState() => LevelFinishPanelScript.Instance is not { } panel
        ? "missing"
        : panel.SceneObject.ActiveSelf ? "active under a hidden parent" : "hidden";

    private void DecideInLevel(LevelPlay play)
    {
        var root = LevelRootScript.Instance;
        switch (LevelManager.CurrentLevelState)
        {
            case State.Talking:
            case State.TalkPending:
                _doing = "tapping through the dialogue";
                // The box is tapped if it offers a free point; otherwise the tap goes to the level
                // window.
                if (DialogueRootScript.Instance is { } box && _eyes.TapPoint(box.SceneObject) is { } onBox)
                {
                    Aimed("the dialogue box");
                    Input.Tap(onBox);
                    Wait(SettleFrames);
                }
                else if (root?.root is { } window)
                {
                    TapOn(window.SceneObject, "the level window");
                }

                return;
            case State.QuestionPending:
                DecidePending(play, root);
                return;
            // Without a target this case does not match, and the default below waits instead.
            case State.TipShowing when LevelManager.tipTarget is { } tipped:
                _doing = "tapping the tipped object";
                TapOn(tipped.SceneObject, tipped.SceneObject.Name);
                return;
            default:
                _doing = $"waiting ({LevelManager.CurrentLevelState})";
                Wait(2);
                return;
        }
    }

    /// <summary>
    /// The order of the checks is the order of play: an open collection panel, collectibles within
    /// reach, features that hide some, and only then the question, since answering it moves the
    /// level on.
    /// </summary>
    private void DecidePending(LevelPlay play, LevelRootScript? root)
    {
        if (root is null)
        {
            Wait(2);
            return;
        }

        if (CollectionInfoPanelScript.Instance is { SceneObject.ActiveInHierarchy: true } panel)
        {
            _doing = "closing the collection panel";
            if (BotEyes.Named(panel, "CollectionCloseButton") is { } close)
            {
                TapOn(close, "the collection panel's close button");
            }
            else
            {
                Wait(5);
            }

            return;
        }

        var open = LevelManager.CurrentFeatureIndex;
        var stage = LevelManager.CurrentLevelStage;
        // Collectibles are looked for from stage 2 on, and only where the view is now: on the
        // picture, or in the open feature.
        if (stage >= 2 && NextCollectible(root, open, play) is { } collectible)
        {
            _doing = "collecting " + collectible.SceneObject.Name;
            // Inside a feature the view is not moved, so a covered collectible is set aside until
            // the next question. One on the main picture goes on to Reach, which can drag it
            // clear.
            if (_eyes.TapPoint(collectible.SceneObject, root.root?.SceneObject) is null && FeatureOf(collectible.SceneObject) >= 0)
            {
                play.Unreachable.Add(collectible.SceneObject);
                return;
            }

            Reach(root, collectible.SceneObject, FeatureOf(collectible.SceneObject), open);
            return;
        }

        if (stage >= 2 && open < 0 && FeatureWithCollectibles(root, play) is { } searched)
        {
            // Marked before the feature opens, so each is searched once even if its point is
            // missing. When it is open, the check above finds what lies in it.
            play.SearchedFeatures.Add(searched);
            _doing = $"opening feature {searched} for its collectibles";
            if (FeaturePoint(root, searched) is { } opener)
            {
                Reach(root, opener.SceneObject, -1, open);
            }

            return;
        }

        if (NextQuestionPoint(root) is not { } point)
        {
            _doing = "looking for the next question point";
            Wait(5);
            return;
        }

        _doing = $"answering stage {point.TargetStage} question {point.TargetQuestion} step {point.TargetStep} ({point.SceneObject.Name})";
        Reach(root, point.SceneObject, FeatureOf(point.SceneObject), open);
    }

    /// <summary>
    /// Taps <paramref name="target"/>, or first what stands in its way: the obstacles its tip requirements name, the
    /// feature it sits in (closing another one first), or the view when the spot is outside the window.
    /// </summary>
    private void Reach(LevelRootScript root, SceneObject target, int feature, int open)
    {
        // The feature may change along with the target. For a target in feature 2 while 1 is open,
        // and nothing else in the way, the decisions are: close 1, tap the point of 2, tap the
        // target.
        var (aim, aimFeature) = Resolve(target, feature);
        if (aimFeature >= 0 && aimFeature != open)
        {
            if (open >= 0)
            {
                CloseFeature(root);
                return;
            }

            if (FeaturePoint(root, aimFeature) is { } opener)
            {
                // The point that opens the feature can have unmet requirements of its own, so it
                // is resolved too.
                var (point, pointFeature) = Resolve(opener.SceneObject, -1);
                Tap(root, point, pointFeature);
            }
            else
            {
                Aimed($"the point of feature {aimFeature}, which the level lacks");
                Wait(10);
            }

            return;
        }

        // The target lies on the main picture, so an open feature has to be closed first.
        if (aimFeature < 0 && open >= 0)
        {
            CloseFeature(root);
            return;
        }

        Tap(root, aim, aimFeature);
    }

    /// <summary>Follows the tip requirements from a spot to the first thing still in the way, as the tip does.</summary>
    private static (SceneObject Target, int Feature) Resolve(SceneObject target, int feature)
    {
        // The limit of 32 steps ends the walk if requirements point at each other in a circle.
        for (var guard = 0; guard < 32 && target.GetComponent<TipRequirementSetting>() is { } setting && setting.GetFirstUnmeetRequirement() is { target: { } next } requirement; guard++)
        {
            target = next;
            feature = requirement.featureIndex;
        }

        return (target, feature);
    }

    /// <summary>
    /// Only a spot on the main picture is brought into view; one in a feature that has no free
    /// point is waited for.
    /// </summary>
    private void Tap(LevelRootScript root, SceneObject target, int feature)
    {
        if (_eyes.TapPoint(target, root.root?.SceneObject) is { } point)
        {
            _dragsWithoutTap = 0;
            Aimed(target.Name);
            Input.Tap(point);
            Wait(SettleFrames);
            return;
        }

        // Outside the window, or under the bar or a button: a player moves the picture until the spot is clear.
        if (feature < 0 && BotEyes.ScreenRect(target) is { } rect && BotEyes.ScreenRect(root.root?.SceneObject) is { } window)
        {
            Bring(root, Centre(rect), window);
            return;
        }

        Aimed(target.Name + " (covered or hidden)");
        Wait(10);
    }

    /// <summary>
    /// Drags allowed without a successful tap before Bring zooms in closer.
    /// </summary>
    private const int BringDragsBeforeZoom = 12;
    /// <summary>
    /// Raised by each drag and set back to zero by Tap when it finds a point, so it measures one
    /// stubborn spot.
    /// </summary>
    private int _dragsWithoutTap;

    /// <summary>Zooms in once, then drags the picture so the spot comes towards the middle of the window.</summary>
    private void Bring(LevelRootScript root, Vector2 spot, Engine.UI.Rect window)
    {
        var centre = Centre(window);
        _doing += ", moving the view";

        // Near an edge of the picture a drag cannot bring a spot clear of a tall bar; closer in, it can.
        var zoomWanted = LevelRootScript.MainScale.X * (_dragsWithoutTap < BringDragsBeforeZoom ? 1.5f : 2.5f);
        // With a main scale of 0.8 the picture is first zoomed to at least 1.2, and after 12
        // fruitless drags to at least 2.0. Each pinch is one decision, repeated until the scale is
        // reached.
        if (root.main is { } picture && picture.Transform.LocalScale.X < zoomWanted)
        {
            Aimed("zooming in");
            Input.Pinch(centre, window.Width * 0.2f, window.Width * 0.5f);
            Wait(10);
            return;
        }

        // One drag covers at most 40% of the window each way, so it stays near the window. In a
        // window 1000 wide, a spot 900 right of the middle moves 400 left now and the rest in
        // later drags.
        var move = Vector2.Clamp(centre - spot, new Vector2(-window.Width * 0.4f, -window.Height * 0.4f), new Vector2(window.Width * 0.4f, window.Height * 0.4f));
        // The spot is already in the middle and still has no free point, so another drag would
        // gain nothing.
        if (move.Length() < 8f)
        {
            Aimed("a spot that stays covered in the middle of the window");
            Wait(10);
            return;
        }

        // Starts on a bare point of the picture where there is one, else in the middle of the
        // window.
        var grab = _eyes.BarePoint(root.main) ?? centre;
        _dragsWithoutTap++;
        Aimed("dragging the view");
        Input.Drag(grab, grab + move);
        Wait(10);
    }

    /// <summary>
    /// Closes by tapping a bare point of the mask; when there is none it waits, and a later
    /// decision tries again.
    /// </summary>
    private void CloseFeature(LevelRootScript root)
    {
        _doing += ", closing the open feature";
        var mask = root.FeatureMask?.SceneObject;
        if (_eyes.BarePoint(mask) is { } point)
        {
            Aimed("the feature mask");
            Input.Tap(point);
            Wait(SettleFrames);
        }
        else
        {
            Aimed("the feature mask (nowhere to tap)");
            Wait(10);
        }
    }

    /// <summary>
    /// Checks ActiveSelf rather than the hierarchy, so a point inside a closed feature is found and
    /// Reach can open that feature. Among several steps the lowest comes first.
    /// </summary>
    private static LevelQuestionPoint? NextQuestionPoint(LevelRootScript root) =>
        LevelObjects<LevelQuestionPoint>(root)
            .Where(p => p.TargetStage == LevelManager.CurrentLevelStage && p.TargetQuestion == LevelManager.CurrentLevelQuestion
                && p.SceneObject.ActiveSelf && p.GetComponent<Engine.Physics2D.Collider2D>() is { Enabled: true })
            .OrderBy(p => p.TargetStep)
            .FirstOrDefault();

    /// <summary>A collectible not yet taken that can be reached without opening or closing anything.</summary>
    private static LevelCollectionPoint? NextCollectible(LevelRootScript root, int open, LevelPlay play) =>
        LevelObjects<LevelCollectionPoint>(root).FirstOrDefault(c =>
            c.SceneObject.ActiveInHierarchy && FeatureOf(c.SceneObject) == open && !play.Unreachable.Contains(c.SceneObject));

    /// <summary>A closed feature that still hides a collectible and has not been searched yet.</summary>
    private static int? FeatureWithCollectibles(LevelRootScript root, LevelPlay play) =>
        LevelObjects<LevelCollectionPoint>(root)
            .Where(c => c.SceneObject.ActiveSelf)
            .Select(c => FeatureOf(c.SceneObject))
            .Where(f => f >= 0 && !play.SearchedFeatures.Contains(f))
            .Select(f => (int?)f)
            .FirstOrDefault();

    private static LevelFeaturePoint? FeaturePoint(LevelRootScript root, int feature) =>
        LevelObjects<LevelFeaturePoint>(root).FirstOrDefault(p => p.FeatureIndex == feature);

    /// <summary>
    /// Gives -1 for anything on the main picture. Inactive parents are searched too, or things in a
    /// closed feature would seem to lie on the picture.
    /// </summary>
    private static int FeatureOf(SceneObject target) => target.GetComponentInParent<LevelFeatureScript>(includeInactive: true)?.FeatureIndex ?? -1;

    /// <summary>
    /// Covers the picture and the features, inactive objects included; callers have to filter for
    /// what is active.
    /// </summary>
    private static IEnumerable<T> LevelObjects<T>(LevelRootScript root)
        where T : class
    {
        foreach (var part in new[] { root.main, root.feature })
        {
            // A destroyed engine object can still be a non-null reference, so both are checked.
            if (part is not null && EngineObject.IsAlive(part))
            {
                foreach (var item in part.GetComponentsInChildren<T>(includeInactive: true))
                {
                    yield return item;
                }
            }
        }
    }

    /// <summary>
    /// A rect at (100, 50) sized 40 by 20 gives (120, 60).
    /// </summary>
    private static Vector2 Centre(Engine.UI.Rect rect) => new(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
}
