using System.Numerics;
using System.Reactive.Linq;
using System.Reactive.Threading.Tasks;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Level;

/// <summary>A close-up of the scene. Only its data lives here; opening and closing belong to the collections code.</summary>
public sealed partial class LevelFeatureScript : Behaviour
{
    public int FeatureIndex;

    [NonSerialized]
    public Transform? tr;

    /// <summary>The world position the close-up opened from.</summary>
    [NonSerialized]
    public Vector3 startLocation;

    partial void OnCreated();

    /// <summary>Grows the close-up out of <paramref name="pos"/> to its place.</summary>
    public async Task OpenFeature(Vector3 pos)
    {
        startLocation = pos;
        Transform.Position = pos;
        Transform.LocalScale = Vector3.Zero;
        SceneObject.SetActive(true);
        var move = Transform.DOLocalMove(Vector3.Zero, 0.3f).AsObservable().DefaultIfEmpty();
        var grow = Transform.DOScale(Vector3.One, 0.3f).AsObservable().DefaultIfEmpty();
        await Task.WhenAll(move.LastAsync().ToTask(), grow.LastAsync().ToTask());
    }

    /// <summary>Shrinks the close-up back to where it opened from and hides it.</summary>
    public async Task CloseFeature()
    {
        var shrink = Transform.DOScale(Vector3.Zero, 0.2f).AsObservable().DefaultIfEmpty();
        var back = Transform.DOMove(startLocation, 0.3f).AsObservable().DefaultIfEmpty();
        await Task.WhenAll(shrink.LastAsync().ToTask(), back.LastAsync().ToTask());
        SceneObject.SetActive(false);
        Transform.LocalScale = Vector3.One;
    }

    protected override void Awake()
    {
        tr = Transform;
        OnCreated();
    }
}
