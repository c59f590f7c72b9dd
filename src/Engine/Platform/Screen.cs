using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Platform;

/// <summary>A rectangle in screen pixels, origin at the bottom-left, as pointer positions are.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;
}

/// <summary>The window's drawable size and the part of it that no notch or rounded corner covers. Set by the host.</summary>
public static class Screen
{
    static Screen()
    {
        StaticState.Register(nameof(Screen), () => SetSize(1080, 1920));
    }

    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    public static ScreenRect SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    public static float Dpi { get; set; } = 96f;

    /// <summary>Bumped when the size or safe area changes, so layouts can refresh lazily.</summary>
    public static int Version { get; private set; }

    public static event Action? Changed;

    public static void SetSize(int width, int height, ScreenRect? safeArea = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        }

        Width = width;
        Height = height;
        SafeArea = safeArea ?? new ScreenRect(0, 0, width, height);
        Version++;
        Changed?.Invoke();
    }
}
