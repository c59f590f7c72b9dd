namespace Tessamoor.Engine.Content;

/// <summary>Why a load, download or catalogue operation failed; the message names the key and the cause.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string key, string cause, IReadOnlyList<ContentProblem>? problems = null, Exception? inner = null)
        : base($"Loading \"{key}\" failed: {cause}", inner)
    {
        Key = key;
        Cause = cause;
        Problems = problems ?? [];
    }

    public ContentLoadException()
        : this(string.Empty, "unknown cause")
    {
    }

    public ContentLoadException(string message)
        : this(string.Empty, message)
    {
    }

    public ContentLoadException(string message, Exception inner)
        : this(string.Empty, message, null, inner)
    {
    }

    public string Key { get; }

    public string Cause { get; }

    public IReadOnlyList<ContentProblem> Problems { get; }

    internal static string Describe(IReadOnlyList<ContentProblem> problems) => problems.Count switch
    {
        0 => "no details",
        1 => problems[0].ToString(),
        _ => $"{problems[0]} (and {problems.Count - 1} more: {string.Join("; ", problems.Skip(1))})",
    };
}
