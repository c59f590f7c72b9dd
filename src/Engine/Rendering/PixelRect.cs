namespace Tessamoor.Engine.Rendering;

/// <summary>A rectangle of texture pixels, origin at the texture's bottom-left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;
}
