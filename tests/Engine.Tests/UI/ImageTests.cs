/*
 * Checks the geometry an Image builds, by setting its properties and reading its Mesh straight
 * afterwards. The constructor gives every test its own UiScene and a 200 by 100 image, whose local
 * rectangle runs from (-100, -50) to (100, 50); the expected coordinates derive from that. There
 * is no rebuild call between a property change and the next read of Mesh, so the mesh has to
 * follow the latest values, even several times within one test.
 */
using System.Numerics;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Image _image;

    public ImageTests()
    {
        _image = _ui.Add<Image>("image", new Vector2(200f, 100f));
    }

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void The_fill_amount_is_clamped(float set, float expected)
    {
        _image.FillAmount = set;
        Assert.Equal(expected, _image.FillAmount);
    }

    public static TheoryData<Image.FillMethodKind, int, bool, float> Fills => new()
    {
        { Image.FillMethodKind.Horizontal, 0, true, 0.3f },
        { Image.FillMethodKind.Horizontal, 1, true, 0.75f },
        { Image.FillMethodKind.Vertical, 1, true, 0.5f },
        { Image.FillMethodKind.Radial360, 2, true, 0.125f },
        { Image.FillMethodKind.Radial360, 2, false, 0.25f },
        { Image.FillMethodKind.Radial360, 0, true, 0.625f },
        { Image.FillMethodKind.Radial360, 3, false, 1f },
        { Image.FillMethodKind.Radial360, 1, true, 0f },
    };

    /// <summary>
    /// The covered area is a share of the rectangle, also for radial fills: 0.125 must give 2500 of
    /// 20000 square units. A sweep by true angle would miss that in a rectangle that isn't square,
    /// so the sweep has to follow its proportions. Area can't reveal triangles outside the
    /// rectangle, hence the vertex check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_covers_its_fill_amount_of_the_rectangle(Image.FillMethodKind method, int origin, bool clockwise, float amount)
    {
        _image.Type = Image.ImageType.Filled;
        _image.FillMethod = method;
        _image.FillOrigin = origin;
        _image.FillClockwise = clockwise;
        _image.FillAmount = amount;

        Assert.Equal(200f * 100f * amount, _image.Mesh.Area(), 1);
        Assert.All(_image.Mesh.Vertices, v => Assert.True(_image.RectTransform.Rect.Contains(v.Position)));
    }

    [Fact]
    public void Fills_start_from_their_origin()
    {
        _image.Type = Image.ImageType.Filled;
        _image.FillMethod = Image.FillMethodKind.Horizontal;
        _image.FillOrigin = (int)Image.OriginHorizontal.Right;
        _image.FillAmount = 0.25f;
        // A quarter of 200 is 50 units, so a fill from the right spans x 50 to 100.
        Assert.Equal(50f, _image.Mesh.Vertices.Min(v => v.Position.X));

        // A clockwise eighth from the top lies right of the top centre.
        _image.FillMethod = Image.FillMethodKind.Radial360;
        _image.FillOrigin = (int)Image.Origin360.Top;
        _image.FillAmount = 0.125f;
        Assert.All(_image.Mesh.Vertices, v => Assert.True(v.Position.X >= -0.001f && v.Position.Y >= -0.001f));
        _image.FillClockwise = false;
        Assert.All(_image.Mesh.Vertices, v => Assert.True(v.Position.X <= 0.001f && v.Position.Y >= -0.001f));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        _image.Sprite = new UiSprite("frame", null, new Vector2(40f, 40f)) { Border = new Vector4(10f, 10f, 10f, 10f) };
        _image.Type = Image.ImageType.Sliced;

        var quads = _image.Mesh.QuadCount;
        var corner = _image.Mesh.Vertices.Take(4).ToArray();

        Assert.Equal(9, quads);
        Assert.Equal(new Vector2(-100f, -50f), corner[0].Position);
        // The 10 unit border puts the inner corner at -100 + 10 and -50 + 10, and its texture
        // coordinate at 10 / 40 = 0.25.
        Assert.Equal(new Vector2(-90f, -40f), corner[2].Position);
        Assert.Equal(new Vector2(0.25f, 0.25f), corner[2].Uv);

        _image.FillCenter = false;
        Assert.Equal(8, _image.Mesh.QuadCount);
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        _image.Sprite = new UiSprite("icon", null, new Vector2(64f, 32f)) { PixelsPerUnit = 200f };
        Assert.Equal(new Vector2(32f, 16f), _image.NativeSize);

        _image.RectTransform.SizeDelta = new Vector2(100f, 100f);
        _image.PreserveAspect = true;
        // The 2:1 sprite fits the 100 by 100 box as 100 by 50, centred, so y runs from -25 to 25.
        var ys = _image.Mesh.Vertices.Select(v => v.Position.Y).ToArray();
        Assert.Equal(-25f, ys.Min());
        Assert.Equal(25f, ys.Max());

        _image.SetNativeSize();
        Assert.Equal(new Vector2(32f, 16f), _image.RectTransform.Rect.Size);

        var replacement = new UiSprite("other", null, new Vector2(10f, 10f));
        _image.OverrideSprite = replacement;
        Assert.Same(replacement, _image.OverrideSprite);
        Assert.Equal("icon", _image.Sprite!.Name);
    }
}
