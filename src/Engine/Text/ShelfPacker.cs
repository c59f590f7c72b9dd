namespace Tessamoor.Engine.Text;

/// <summary>
/// Packs rectangles into rows ("shelves"): glyphs of one size have similar heights,
/// so rows waste little and packing stays a constant-time append.
/// </summary>
internal sealed class ShelfPacker(int width, int height)
{
    private readonly List<Shelf> _shelves = [];
    private int _nextShelfY;

    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = 0;
        y = 0;
        if (w > width || h > height)
            return false;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            // A taller shelf is only reused when it does not waste most of its height.
            if (h <= shelf.Height && h * 2 >= shelf.Height && shelf.UsedWidth + w <= width)
            {
                x = shelf.UsedWidth;
                y = shelf.Y;
                _shelves[i] = shelf with { UsedWidth = shelf.UsedWidth + w };
                return true;
            }
        }
        if (_nextShelfY + h > height)
            return false;
        _shelves.Add(new Shelf(_nextShelfY, h, w));
        y = _nextShelfY;
        _nextShelfY += h;
        return true;
    }

    private readonly record struct Shelf(int Y, int Height, int UsedWidth);
}
