/*
 * Point queries and bounds both build on the world centre and world radius, so they describe the
 * same circle.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Physics2D;

/// <summary>A circle that stays round under uneven scale: its radius grows with the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    public Vector2 WorldCenter => PlanarMath.LocalToWorld(Transform, Offset);

    public float WorldRadius
    {
        get
        {
            var scale = Transform.LossyScale;
            // Abs keeps mirrored scales positive: radius 0.5 under scales -3 and 2 gives 1.5.
            return _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var r = WorldRadius;
            return new Bounds(new Vector3(WorldCenter, Transform.Position.Z), new Vector3(r, r, 0f));
        }
    }

    /// <summary>
    /// Overrides the base test, which would undo uneven scale and hit an ellipse; this bypasses its
    /// enabled check, so that is repeated here.
    /// </summary>
    public override bool OverlapPoint(Vector2 point) =>
        IsActiveAndEnabled && Vector2.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;

    protected override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= _radius * _radius;
}
