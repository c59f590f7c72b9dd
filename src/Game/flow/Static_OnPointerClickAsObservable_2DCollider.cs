using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Physics2D;

namespace Tessamoor.Game.Flow;

/// <summary>Pointer streams of a 2D collider's object; a missing collider gives a stream that ends at once.</summary>
public static class Static_OnPointerClickAsObservable_2DCollider
{
    public static IObservable<PointerEventData> OnPointerClickAsObservable(this Collider2D? component) =>
        Trigger(component)?.OnPointerClickAsObservable() ?? Observable.Empty<PointerEventData>();

    public static IObservable<PointerEventData> OnPointerDownAsObservable(this Collider2D? component) =>
        Trigger(component)?.OnPointerDownAsObservable() ?? Observable.Empty<PointerEventData>();

    public static IObservable<PointerEventData> OnPointerUpAsObservable(this Collider2D? component) =>
        Trigger(component)?.OnPointerUpAsObservable() ?? Observable.Empty<PointerEventData>();

    /// <summary>The component of this kind on the object, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    private static OnPointerClickAsObservable_2DCollider? Trigger(Collider2D? component)
    {
        if (!EngineObject.IsAlive(component) || !component!.IsAttached || !EngineObject.IsAlive(component.SceneObject))
        {
            return null;
        }

        return component.SceneObject.GetOrAddComponent<OnPointerClickAsObservable_2DCollider>();
    }
}
