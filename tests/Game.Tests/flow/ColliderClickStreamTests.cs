/*
 * Checks the pointer streams that a 2D collider offers through its
 * OnPointerClickAsObservable_2DCollider trigger. A PointerWorld supplies boxes and a simulated
 * pointer; tests subscribe, tap or press, and compare the recorded events. The trigger is added to
 * the collider's object on the first request, is shared by the click, down and up streams, and
 * completes them when the object is destroyed.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Tests.Events;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class ColliderClickStreamTests : IDisposable
{
    private readonly PointerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (SceneObject Obj, BoxCollider2D Collider) Spot(string name = "spot")
    {
        var obj = _world.Box(name, Vector3.Zero);
        return (obj, obj.GetComponent<BoxCollider2D>()!);
    }

    [Fact]
    public void Requesting_twice_gives_the_same_stream_and_a_click_before_the_first_request_reaches_nobody()
    {
        var (obj, collider) = Spot();
        var trigger = obj.AddComponent<OnPointerClickAsObservable_2DCollider>();
        // This tap hits the trigger while no stream has been requested; it must be neither an
        // error nor replayed to the later subscriber.
        _world.Pointer.Tap(_world.ScreenOf(obj));

        var clicks = new List<PointerEventData>();
        var stream = collider.OnPointerClickAsObservable();
        Assert.Same(stream, collider.OnPointerClickAsObservable());
        Assert.Same(stream, trigger.OnPointerClickAsObservable());
        // The collider's helper finds the trigger added by hand and reuses it, so the object still
        // has only one.
        Assert.Single(obj.GetComponents<OnPointerClickAsObservable_2DCollider>());
        stream.Subscribe(clicks.Add);
        Assert.Empty(clicks);

        _world.Pointer.Tap(_world.ScreenOf(obj) + new Vector2(3, 0));

        var click = Assert.Single(clicks);
        Assert.Same(obj, click.PointerCurrentRaycast.SceneObject);
    }

    [Fact]
    public void Each_stream_carries_its_own_event()
    {
        var (obj, collider) = Spot();
        var journal = new List<string>();
        collider.OnPointerDownAsObservable().Subscribe(_ => journal.Add("down"));
        collider.OnPointerUpAsObservable().Subscribe(_ => journal.Add("up"));
        collider.OnPointerClickAsObservable().Subscribe(_ => journal.Add("click"));

        _world.Pointer.Press(_world.ScreenOf(obj));
        // A press alone gives just the down event; the release then gives up before click.
        Assert.Equal(["down"], journal);
        _world.Pointer.Release();

        Assert.Equal(["down", "up", "click"], journal);
    }

    [Fact]
    public void Destroying_the_object_completes_the_streams_click_then_up_then_down()
    {
        var (obj, collider) = Spot();
        var ended = new List<string>();
        // The subscriptions are made as down, click, up, which differs from the expected ending
        // order, so that order must come from the trigger and not from who subscribed first.
        collider.OnPointerDownAsObservable().Subscribe(_ => { }, () => ended.Add("down"));
        collider.OnPointerClickAsObservable().Subscribe(_ => { }, () => ended.Add("click"));
        collider.OnPointerUpAsObservable().Subscribe(_ => { }, () => ended.Add("up"));

        EngineObject.Destroy(obj);
        // Destroy is deferred: the streams are still open here and end during the next frame.
        Assert.Empty(ended);
        _world.Host.Step();

        Assert.Equal(["click", "up", "down"], ended);
    }

    [Fact]
    public void A_stream_of_an_object_that_never_woke_still_ends_with_it()
    {
        var (obj, collider) = Spot();
        // The object is switched off before a stream is requested, so its trigger is added while
        // inactive and does not wake. The second object covers the case where the whole object was
        // inactive from before its collider was added.
        obj.SetActive(false);
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var hidden = inactive.AddComponent<CircleCollider2D>();
        var ended = 0;
        hidden.OnPointerClickAsObservable().Subscribe(_ => { }, () => ended++);
        collider.OnPointerUpAsObservable().Subscribe(_ => { }, () => ended++);

        EngineObject.DestroyImmediate(inactive);
        EngineObject.DestroyImmediate(obj);

        // One end from each object, though a component that never woke cannot count on the usual
        // destroy callback.
        Assert.Equal(2, ended);
    }

    [Fact]
    public void A_missing_collider_gives_a_stream_that_ends_at_once_and_adds_nothing()
    {
        var (obj, collider) = Spot();
        // The variable still refers to the destroyed component, so the loop below covers both a
        // destroyed collider and a true null; either gives a stream that completes on
        // subscription.
        EngineObject.DestroyImmediate(collider);

        foreach (var stream in new[] { collider.OnPointerClickAsObservable(), ((Collider2D?)null).OnPointerDownAsObservable(), collider.OnPointerUpAsObservable() })
        {
            var values = 0;
            var completed = false;
            stream.Subscribe(_ => values++, () => completed = true);
            Assert.True(completed);
            Assert.Equal(0, values);
        }

        // The object itself is still alive, so a trigger added by mistake would show up here.
        Assert.Null(obj.GetComponent<OnPointerClickAsObservable_2DCollider>());
    }

    [Fact]
    public void Get_or_add_component_adds_only_when_absent()
    {
        var obj = new SceneObject("holder");
        var added = obj.GetOrAddComponent<OnPointerClickAsObservable_2DCollider>();

        Assert.Same(added, obj.GetOrAddComponent<OnPointerClickAsObservable_2DCollider>());
        Assert.Single(obj.GetComponents<OnPointerClickAsObservable_2DCollider>());
    }
}
