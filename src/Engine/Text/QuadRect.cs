namespace Tessamoor.Engine.Text;

/// <summary>A rectangle in layout space: origin at the box's top-left corner, y pointing down.</summary>
public readonly record struct QuadRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}
