namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>The edges of a nine-slice sprite, in texture pixels, that keep their size when it stretches.</summary>
public readonly record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public static SliceBorder Uniform(float size) => new(size, size, size, size);
}
