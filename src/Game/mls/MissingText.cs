namespace Tessamoor.Game.Mls;

/// <summary>The game-wide rule for a text that is not there: it shows its id, so a gap is seen and can be found.</summary>
public static class MissingText
{
    public const string Prefix = "ID-";

    /// <summary>The text, or "ID-" and the id when the text is missing, empty or only white space.</summary>
    public static string OrId(string? text, string id) => string.IsNullOrWhiteSpace(text) ? Prefix + id : text;
}
