/*
 * Adds a fixed list of types to the content type registry it is handed, in one chained call that
 * keeps no state. The list covers components, timeline assets and data classes alike, so a new
 * class of these areas that content is to name has to be added to the chain or registered
 * elsewhere.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Stats;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.Game.Level;

/// <summary>The level-play, level-selection, collection and tutorial types content may name.</summary>
public static class LevelPlayTypes
{
    /// <summary>
    /// Stops on a null registry before anything is added; the types go in from top to bottom.
    /// </summary>
    public static void Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // The two nested classes near the end are both called CellScript, so each passes a name
        // with its outer class in front, which keeps the two apart; content has to use that longer
        // name.
        registry
            .Register<LevelManager>()
            .Register<LevelRootScript>()
            .Register<CameraController>()
            .Register<ValidLevelActionClickCheck>()
            .Register<FindItemEffectSubCell>()
            .Register<WrongEffectSubCell>()
            .Register<TipItemEffectSubCell>()
            .Register<LevelTopUIScript>()
            .Register<StepMarkInfo>()
            .Register<StepMarkScript>()
            .Register<TipButtonScript>()
            .Register<ErrorCounterScript>()
            .Register<DialogueRootScript>()
            .Register<LevelFinishPanelScript>()
            .Register<NextLevelButtonScript>()
            .Register<LevelFinishTimeline>()
            .Register<DoFocusTrackAsset>()
            .Register<DoFocusClip>()
            .Register<EffectSoundTrack>()
            .Register<EffectSoundClip>()
            .Register<FinishPictureFrame>()
            .Register<StatsText>()
            .Register<StatsRichText>()
            .Register<StatsRestoreTimeCounter>()
            .Register<CollectionInfo>()
            .Register<CollectionInfoManager>()
            .Register<CollectionInfoPanelScript>()
            .Register<CollectionSlot>()
            .Register<LevelCollectionListUIScript>()
            .Register<LevelSelectionRootScript>()
            .Register<LevelSelectionRootScript.CellScript>("LevelSelectionRootScript.CellScript")
            .Register<LevelCollectionListUIScript.CellScript>("LevelCollectionListUIScript.CellScript")
            .Register<TutorialManager>()
            .Register<TutorialSteps>()
            .Register<TutorialGestureMotion>();
    }
}
