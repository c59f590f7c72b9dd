using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Core;

/// <summary>A shipped file the game cannot start without, and the rule it breaks.</summary>
public sealed record ContentError(string File, string Rule)
{
    public override string ToString() => $"{File}: {Rule}";

    /// <summary>The innermost file a failed load names, and its cause.</summary>
    public static ContentError From(string key, Exception? error) => error switch
    {
        ContentLoadException { Problems: [var first, ..] } load when load.FailedFile == load.Key => new ContentError(first.File, RuleOf(first, load.Problems.Count)),
        ContentLoadException load => new ContentError(load.FailedFile, WithoutFile(load.FailedFile, load.FailedFileCause)),
        null => new ContentError(key, "it did not load"),
        _ => new ContentError(key, error.Message),
    };

    private static string RuleOf(ContentProblem problem, int count)
    {
        var rule = problem.DocumentPath.Length == 0 ? problem.Message : $"at {problem.DocumentPath}: {problem.Message}";
        return count > 1 ? $"{rule} (and {count - 1} more problems)" : rule;
    }

    // Causes read from a file often start with its name, which the error already shows.
    private static string WithoutFile(string file, string cause)
    {
        if (cause.StartsWith(file + ": ", StringComparison.Ordinal))
        {
            return cause[(file.Length + 2)..];
        }

        return cause.StartsWith(file + " at ", StringComparison.Ordinal) ? cause[(file.Length + 1)..] : cause;
    }

    /// <summary>
    /// True when a failed load comes from the network (a download that failed or timed out), which a retry can
    /// mend; a file that was read and broke a rule stays broken however often it is loaded again.
    /// </summary>
    public static bool IsTransferFailure(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is ContentLoadException { TransferFailed: true } or HttpRequestException or TimeoutException or Engine.Net.HttpRequestFailedException)
            {
                return true;
            }
        }

        return false;
    }
}
