/*
 * Ties the lifetime of subscriptions to scene objects by registering them with AddDisposable, with
 * a component standing for the scene object it belongs to.
 */
using System.Reactive;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Streams;

public static class DisposableExtensions
{
    /// <summary>Disposes the subscription when the component's object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        owner.SceneObject.AddDisposable(disposable);
        // Returning the same object lets the call end a subscription chain.
        return disposable;
    }

    public static T AddTo<T>(this T disposable, SceneObject owner) where T : IDisposable
    {
        owner.AddDisposable(disposable);
        return disposable;
    }

    public static IObservable<Unit> OnDestroyAsObservable(this Component component) => component.SceneObject.OnDestroyAsObservable();
}
