using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>One sprite to draw, with the keys it was sorted by.</summary>
public readonly struct DrawItem
{
    internal DrawItem(SpriteRenderer renderer, SortingGroup? group, int keyStart, int keyCount)
    {
        Renderer = renderer;
        Transform = renderer.Transform;
        Group = group;
        KeyStart = keyStart;
        KeyCount = keyCount;
    }

    public SpriteRenderer Renderer { get; }

    /// <summary>The renderer's transform, held here so drawing loops reach it without going through its object.</summary>
    public Transform Transform { get; }

    /// <summary>The outermost sorting group around the renderer, if any.</summary>
    public SortingGroup? Group { get; }

    internal int KeyStart { get; }

    internal int KeyCount { get; }

    public override string ToString() => Renderer.Name;
}
