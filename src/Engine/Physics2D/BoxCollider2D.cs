/*
 * Tests points against a rectangle centred on the offset, which the base class subtracts before
 * the local test and Bounds adds itself.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Physics2D;

public sealed class BoxCollider2D : Collider2D
{
    [SerializeField]
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public override Bounds Bounds =>
        new Bounds(new Vector3(Offset, 0f), new Vector3(_size * 0.5f, 0f)).TransformedBy(Transform.LocalToWorldMatrix);

    /// <summary>
    /// Size is the full extent: width 2 accepts x from -1 to 1, edges included.
    /// </summary>
    protected override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= _size.X * 0.5f && MathF.Abs(local.Y) <= _size.Y * 0.5f;
}
