using System.Numerics;

namespace Tessamoor.Engine.UI;

/// <summary>
/// What an image needs of a sprite: a region of a texture, its size in pixels, its nine-slice border and its pixel
/// density. The sprites of the rendering layer can implement it; <see cref="UiSprite"/> is a plain one.
/// </summary>
public interface IUiSprite
{
    string Name { get; }

    /// <summary>The backend's texture object; the UI never looks inside.</summary>
    object? Texture { get; }

    /// <summary>Size of the region in texture pixels.</summary>
    Vector2 Size { get; }

    /// <summary>Texture coordinates of the region's lower-left and upper-right corners (0..1, y up).</summary>
    Vector2 UvMin { get; }

    Vector2 UvMax { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    Vector4 Border { get; }

    float PixelsPerUnit { get; }
}

/// <summary>A sprite given by its fields, for content loaders and tests.</summary>
public sealed class UiSprite(string name, object? texture, Vector2 size) : IUiSprite
{
    public string Name { get; } = name;

    public object? Texture { get; } = texture;

    public Vector2 Size { get; } = size;

    public Vector2 UvMin { get; init; } = Vector2.Zero;

    public Vector2 UvMax { get; init; } = Vector2.One;

    public Vector4 Border { get; init; }

    public float PixelsPerUnit { get; init; } = 100f;
}
