using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>Where the showcase template puts things, in game pixels (origin bottom-left); the tests read the scene and the picture here.</summary>
public static class ShowcaseLayout
{
    public static readonly Color Background = Color.Parse("#1d2b45");
    public static readonly Color DiscOuter = Color.Parse("#e85d75");
    public static readonly Color DiscRing = Color.Parse("#f7a1b0");
    public static readonly Color PanelFill = Color.Parse("#fdf6e3");
    public static readonly Color PanelText = Color.Parse("#5a3e2b");
    public static readonly Color ButtonFill = Color.Parse("#4d908e");
    public static readonly Color TitleText = Color.Parse("#fff3c4");
    public static readonly Color ListFill = Color.Parse("#f1e2c0");
    public static readonly Color ListItemFill = Color.Parse("#e9c46a");
    public static readonly Color FieldText = Color.Parse("#2a6f97");
    public static readonly Color Placeholder = Color.Parse("#a0a0a0");

    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;
    public const float PixelsPerUnit = 100f;

    /// <summary>Centre of the star drawn by the engine's sprite renderer.</summary>
    public static readonly System.Numerics.Vector2 EngineStar = new(540, 1670);

    public static readonly ScreenRect TitleBox = new(60, 1760, 960, 110);

    public static readonly ScreenRect Picture = new(240, 1180, 600, 400);
    public static readonly ScreenRect PictureMask = new(350, 1190, 380, 380);

    public const float DiscSize = 200f;
    public const float RadialRowY = 900f;
    public const float DissolveRowY = 600f;
    public static readonly float[] ColumnX = [90f, 440f, 790f];

    public const float QuarterProgress = 0.25f;
    public const float SixtyProgress = 0.6f;
    public const float PartialFade = 0.55f;

    public static readonly ScreenRect Panel = new(60, 24, 960, 556);
    public static readonly ScreenRect PanelTitle = new(90, 494, 900, 76);
    public static readonly ScreenRect ParagraphClip = new(100, 330, 540, 150);
    public static readonly ScreenRect InputField = new(100, 214, 540, 84);
    public static readonly ScreenRect ButtonRow = new(130, 90, 820, 100);
    public const float ButtonWidth = 300f;
    public const float ButtonSpacing = 40f;

    /// <summary>The scroll list's window; its content is taller and is clipped to it.</summary>
    public static readonly ScreenRect ListView = new(670, 300, 320, 180);
    public const float ListItemHeight = 56f;
    public const int ListPadding = 8;
    public const float ListSpacing = 8f;

    public static readonly ScreenRect RadialImage = new(670, 200, 90, 90);
    public const float StaminaFill = 0.7f;
    public static readonly ScreenRect StatusBox = new(775, 200, 215, 90);

    /// <summary>What the name field holds when the showcase opens (typing adds to it).</summary>
    public const string FieldStartText = "旅人";

    public static ScreenRect Disc(int column, float rowY) => new(ColumnX[column], rowY, DiscSize, DiscSize);
}
