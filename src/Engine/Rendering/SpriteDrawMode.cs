namespace Tessamoor.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,

    /// <summary>Stretched to the renderer's size, keeping the sprite's border unstretched.</summary>
    Sliced,
}
