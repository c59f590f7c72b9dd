namespace Tessamoor.Engine.Content;

/// <summary>Why a load, download or catalogue operation failed; the message names the key and the cause.</summary>
public sealed class ContentLoadException : Exception
{
    private readonly string? _failedFile;
    private readonly string? _failedFileCause;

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

    /// <summary>The file that broke a rule: this key, or the dependency whose failure ended this load.</summary>
    public string FailedFile
    {
        get => _failedFile ?? Key;
        init => _failedFile = value;
    }

    /// <summary>Why <see cref="FailedFile"/> failed, without the chain of dependencies that led to it.</summary>
    public string FailedFileCause
    {
        get => _failedFileCause ?? Cause;
        init => _failedFileCause = value;
    }

    /// <summary>The file did not arrive (a download failed or timed out); loading it again may succeed.</summary>
    public bool TransferFailed { get; init; }

    internal static string Describe(IReadOnlyList<ContentProblem> problems) => problems.Count switch
    {
        0 => "no details",
        1 => problems[0].ToString(),
        _ => $"{problems[0]} (and {problems.Count - 1} more: {string.Join("; ", problems.Skip(1))})",
    };
}
