/*
 * Adds the UI behaviours and the plain data types their authored fields use to a content type
 * registry in one chained pass, keeping no state of its own.
 */
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.UI;

/// <summary>The UI behaviours and records that templates may name.</summary>
public static class UiContentTypes
{
    /// <summary>
    /// Returns the result of the last link in the chain, so a caller can go on registering from it;
    /// a null registry throws before any type is added.
    /// </summary>
    public static ContentTypeRegistry Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Engine.Animation.Animation resolves through the enclosing Tessamoor namespace, so it
        // needs no using.
        return registry
            .Register<Engine.Animation.Animation>()
            .Register<ActivationAnimationWithTween>()
            .Register<BuildInAnimActivationAnimation>()
            .Register<CanvasActivationAnimation>()
            .Register<FadeActivationAnimation>()
            .Register<ButtonClickEffectScript>()
            .Register<StaminaCostLabel>()
            .Register<TransformWorldPositionLinker>()
            .Register<SafeAreaRect>()
            .Register<AdaptationTool>()
            .Register<AdaptationTool.AdaptionData>()
            .Register<SerializableVector3>();
    }
}
