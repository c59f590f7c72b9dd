/*
 * Holds three floats and converts implicitly to and from the numerics vectors, so saved values and
 * positions can be assigned to each other without a cast.
 */
using System.Globalization;
using System.Numerics;

namespace Tessamoor.Game.UI;

/// <summary>A plain 3-component value for saved and authored data, convertible to and from the engine's vectors.</summary>
[Serializable]
public struct SerializableVector3
{
    public float x;
    public float y;
    public float z;

    public SerializableVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public SerializableVector3(float x, float y)
        : this(x, y, 0f)
    {
    }

    public static implicit operator SerializableVector3(Vector3 value) => new(value.X, value.Y, value.Z);

    public static implicit operator Vector3(SerializableVector3 value) => new(value.x, value.y, value.z);

    /// <summary>
    /// Drops z: (1, 2, 3) becomes (1, 2).
    /// </summary>
    public static implicit operator Vector2(SerializableVector3 value) => new(value.x, value.y);

    /// <summary>
    /// The invariant culture keeps the decimal point on every system: [1.5, 2, 0].
    /// </summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}
