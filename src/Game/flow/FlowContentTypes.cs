/*
 * Adds the flow engine's node, sender, setup, check and action types to the registry the caller
 * passes in, as one chain that keeps no state here.
 */
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Flow;

/// <summary>The flow engine's types that node graphs in content may name.</summary>
public static class FlowContentTypes
{
    public static ContentTypeRegistry Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Each call runs on the registry returned by the one before, and the last result goes back
        // to the caller, who can chain further. OnPointerClickAsObservable_2DCollider has no entry
        // here: code adds that component on demand through GetOrAddComponent. The start-up types
        // have their own list in StartupContentTypes.
        return registry
            .Register<NodeData>()
            .Register<NodeDataCollection>()
            .Register<NodeController>()
            .Register<NodeDataCollectionHolder>()
            .Register<ObjectEventSender>()
            .Register<PointerEventSender>()
            .Register<EnterSceneSetup>()
            .Register<LeaveSceneSetup>()
            .Register<EventMessageSetupByActionType>()
            .Register<EventMessageSetupByName>()
            .Register<EventMessageSetupByReference>()
            .Register<ActivationCheck>()
            .Register<FunctionalCheck>()
            .Register<LastSceneCheck>()
            .Register<ActivationAction>()
            .Register<BackSceneAction>()
            .Register<ChangeLocalPositionAction>()
            .Register<ChangeScaleAction>()
            .Register<CustomAction>()
            .Register<EnterSceneAction>()
            .Register<MoveOutScreenAction>()
            .Register<OpenUrlAction>()
            .Register<PlayTweenAnimationAction>()
            .Register<PlayEffectSoundAction>()
            .Register<PlayTimelineAction>()
            .Register<SendPanelMessageAction>();
    }
}
