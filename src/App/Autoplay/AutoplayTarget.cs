namespace Tessamoor.App.Autoplay;

/// <summary>What the bot is asked to play: every level in order, or one level (with the levels it must pass to reach it).</summary>
public sealed record AutoplayTarget(string? LevelId)
{
    public const string AllLevels = "all";

    public bool All => LevelId is null;

    /// <summary>One level played directly: unlocked in the data folder, the tutorial passed over unless it is the level.</summary>
    public bool Unlock { get; init; }

    public static AutoplayTarget Parse(string text) =>
        string.Equals(text, AllLevels, StringComparison.OrdinalIgnoreCase) ? new AutoplayTarget((string?)null) : new AutoplayTarget(text);

    public override string ToString() => LevelId ?? AllLevels;
}
