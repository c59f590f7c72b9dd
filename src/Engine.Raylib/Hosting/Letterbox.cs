using System.Numerics;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>
/// Where the fixed-size game picture sits in a window of any size: scaled to fit, centred,
/// with bars on the sides that do not match its aspect.
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int GameWidth, int GameHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(gameWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(gameHeight, 1);
        // A minimized window reports zero; keep a usable scale so mapping never divides by zero.
        var scale = MathF.Max(1e-4f, MathF.Min(windowWidth / (float)gameWidth, windowHeight / (float)gameHeight));
        var offsetX = (windowWidth - (gameWidth * scale)) / 2f;
        var offsetY = (windowHeight - (gameHeight * scale)) / 2f;
        return new Letterbox(offsetX, offsetY, scale, gameWidth, gameHeight);
    }

    public float Width => GameWidth * Scale;

    public float Height => GameHeight * Scale;

    /// <summary>A window pixel (origin top-left, y down) in game pixels (origin bottom-left, y up).</summary>
    public Vector2 WindowToGame(Vector2 window) =>
        new((window.X - OffsetX) / Scale, GameHeight - ((window.Y - OffsetY) / Scale));

    public Vector2 GameToWindow(Vector2 game) =>
        new(OffsetX + (game.X * Scale), OffsetY + ((GameHeight - game.Y) * Scale));

    public bool ContainsWindowPoint(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + Width && window.Y >= OffsetY && window.Y < OffsetY + Height;
}
