using System.Numerics;
using Tessamoor.Engine.Core;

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

    protected override void Awake()
    {
        tr = Transform;
        OnCreated();
    }
}
