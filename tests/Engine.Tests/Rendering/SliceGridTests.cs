using System.Numerics;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Tests.Rendering;

public sealed class SliceGridTests
{
    // A 40-pixel square source with a 10-pixel border, drawn into a destination of the given width and a height of 100.
    private static SliceGrid Grid(float width, Vector4 border) =>
        new(Vector2.Zero, new Vector2(width, 100f), border, Vector2.Zero, new Vector2(40f), new Vector4(10f));

    [Theory]
    [InlineData(100f, 0, 0f, 10f, 0f, 10f)] // the left corner keeps its size
    [InlineData(100f, 1, 10f, 90f, 10f, 30f)] // the middle stretches over the source's middle
    [InlineData(100f, 2, 90f, 100f, 30f, 40f)]
    [InlineData(10f, 0, 0f, 5f, 0f, 10f)] // narrower than both borders: they shrink to meet
    [InlineData(10f, 2, 5f, 10f, 30f, 40f)]
    public void A_column_of_the_grid_spans_its_part_of_the_destination_and_of_the_source(
        float width, int column, float left, float right, float sourceLeft, float sourceRight)
    {
        Assert.True(Grid(width, new Vector4(10f)).TryGetCell(column, 0, out var min, out var max, out var sourceMin, out var sourceMax));

        Assert.Equal((left, right), (min.X, max.X));
        Assert.Equal((sourceLeft, sourceRight), (sourceMin.X, sourceMax.X));
        Assert.Equal((0f, 10f, 0f, 10f), (min.Y, max.Y, sourceMin.Y, sourceMax.Y));
    }

    [Theory]
    [InlineData(10f, 1, 1)] // the borders fill the destination: no middle column
    [InlineData(100f, 0, 1)] // no left border: no left column
    public void A_cell_that_covers_nothing_is_left_out(float width, int column, int row)
    {
        var border = width < 20f ? new Vector4(10f) : new Vector4(0f, 10f, 10f, 10f);

        Assert.False(Grid(width, border).TryGetCell(column, row, out _, out _, out _, out _));
    }

    [Fact]
    public void The_cells_tile_the_destination_without_gaps_or_overlap()
    {
        var grid = Grid(70f, new Vector4(15f, 10f, 25f, 30f));
        var area = 0f;
        for (var row = 0; row < SliceGrid.Cells; row++)
        {
            for (var column = 0; column < SliceGrid.Cells; column++)
            {
                if (grid.TryGetCell(column, row, out var min, out var max, out _, out _))
                {
                    area += (max.X - min.X) * (max.Y - min.Y);
                }
            }
        }

        Assert.Equal(70f * 100f, area, 2);
    }
}
