/*
 * Adds the engine's built-in types to a registry under their class names, so a document's "type"
 * or "$type" lookup can find them. Transform is absent from the chain because the registry's
 * constructor adds it.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Timeline;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Content;

/// <summary>The engine's own components that templates may name.</summary>
public static class EngineContentTypes
{
    /// <summary>
    /// Chaining works because each Register call returns the same registry. Running this twice
    /// changes nothing, since a repeated pair of name and type is accepted, but it throws if
    /// another type already holds one of these names. Renaming a class here also changes the name
    /// that documents must use.
    /// </summary>
    public static ContentTypeRegistry Register(ContentTypeRegistry types) => types
        .Register<RectTransform>()
        .Register<Canvas>().Register<CanvasScaler>().Register<GraphicRaycaster>().Register<CanvasGroup>()
        .Register<Image>().Register<Label>().Register<Button>().Register<InputField>()
        .Register<RectMask2D>().Register<ScrollRect>().Register<LayoutElement>().Register<ContentSizeFitter>()
        .Register<VerticalLayoutGroup>().Register<HorizontalLayoutGroup>().Register<GridLayoutGroup>()
        .Register<Camera>().Register<SpriteRenderer>().Register<SpriteMask>().Register<SortingGroup>()
        .Register<BoxCollider2D>().Register<CircleCollider2D>().Register<PolygonCollider2D>().Register<Physics2DRaycaster>()
        .Register<ImageSprite>().Register<ClickCounterLabel>().Register<InputCaret>().Register<FocusOnStart>()
        .Register<MaterialFloat>().Register<MaterialFloatAnimator>().Register<Spinner>()
        .Register<EventSystem>()
        .Register<AudioSource>().Register<AudioListener>()
        .Register<TimelinePlayer>()
        .Register<ActivationTrack>().Register<TransformTrack>().Register<AudioTrack>().Register<PlayableTrack>()
        .Register<ActivationClip>().Register<AudioPlayableAsset>()
        .Register<TweenAnimation>()
        .Register<Animation.Animation>();
}
