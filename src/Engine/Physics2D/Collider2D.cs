using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Physics2D;

/// <summary>A flat shape in its object's x-y plane that point queries and the 2D ray caster can hit while enabled.</summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField]
    private bool _isTrigger;

    [SerializeField]
    private Vector2 _offset;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Shift of the shape in the object's own units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>The world box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether a world point lies on the shape, after its object's position, rotation and scale.</summary>
    public virtual bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled || !PlanarMath.TryWorldToLocal(Transform, point, out var local))
        {
            return false;
        }

        return ContainsLocal(local - _offset);
    }

    /// <summary>Shape test in the object's own units, the offset already removed.</summary>
    protected abstract bool ContainsLocal(Vector2 local);

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);
}
