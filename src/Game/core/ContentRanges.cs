namespace Tessamoor.Game.Core;

/// <summary>The ranges of authored numbers the game's arithmetic is safe in: no negative costs, no counts that overflow.</summary>
public static class ContentRanges
{
    /// <summary>Largest stamina cost, reward or stat value: far above any design, far below where sums overflow.</summary>
    public const int MaxCount = 9999;

    /// <summary>Longest restore interval, in seconds: a week.</summary>
    public const int MaxRestoreSeconds = 7 * 24 * 3600;

    /// <summary>Longest delay of a panel's close button, in seconds.</summary>
    public const float MaxDelaySeconds = 60f;

    public static string? Count(int value) =>
        value is >= 0 and <= MaxCount ? null : $"must be from 0 to {MaxCount}, not {value}";

    public static string? Seconds(float value, float max) =>
        float.IsFinite(value) && value >= 0f && value <= max ? null : $"must be from 0 to {max} seconds, not {value}";
}
