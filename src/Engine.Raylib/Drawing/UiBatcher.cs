using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>A run of the draw list's quads that goes out with one texture, one clip and one effect.</summary>
public readonly record struct UiBatch(
    UiTextureKind Kind,
    object? Texture,
    int AtlasPage,
    SpriteEffect Effect,
    bool Clipped,
    Rect ClipRect,
    int FirstVertex,
    int VertexCount);

/// <summary>
/// Groups the UI draw list into batches: neighbours in drawing order that share texture, clip and a
/// plain material join one batch, so order is kept and state changes only where the list needs them.
/// </summary>
public sealed class UiBatcher
{
    private readonly List<UiBatch> _batches = [];

    public IReadOnlyList<UiBatch> Batches => _batches;

    public void Build(UiDrawList list, Func<Canvas, bool>? canvases = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        _batches.Clear();
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.VertexCount < 4 || (canvases is not null && !canvases(item.Canvas)))
                continue;
            var effect = SpriteEffect.Of(item.Material);
            var clip = item.Clipped ? item.ClipRect : default;
            if (_batches.Count > 0 && Joins(_batches[^1], item, effect, clip))
            {
                var last = _batches[^1];
                _batches[^1] = last with { VertexCount = last.VertexCount + item.VertexCount };
                continue;
            }
            _batches.Add(new UiBatch(item.Kind, item.Kind == UiTextureKind.None ? null : item.Texture, item.AtlasPage, effect,
                item.Clipped, clip, item.FirstVertex, item.VertexCount));
        }
    }

    private static bool Joins(UiBatch batch, UiDrawItem item, SpriteEffect effect, Rect clip) =>
        // Effects read the batch's texture rectangle as the sprite's own space, so each effect draw stands alone.
        !batch.Effect.NeedsShader && !effect.NeedsShader
        && batch.Kind == item.Kind
        && (item.Kind == UiTextureKind.None || (ReferenceEquals(batch.Texture, item.Texture) && batch.AtlasPage == item.AtlasPage))
        && batch.Clipped == item.Clipped && batch.ClipRect == clip
        && batch.FirstVertex + batch.VertexCount == item.FirstVertex;
}
