namespace Tessamoor.Engine.Content;

/// <summary>
/// Rules for keys and catalogue paths, which may come from a server: a path is relative, forward-slashed, free of
/// dot segments, drive letters and control characters, and always resolves inside the folder it is joined to.
/// </summary>
public static class ContentPaths
{
    public const string KeyPrefix = "Assets/";
    private const int MaxLength = 400;

    public static bool IsValidKey(string? key) => key is not null && key.StartsWith(KeyPrefix, StringComparison.Ordinal) && IsSafeRelativePath(key);

    public static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxLength || path[0] == '/')
        {
            return false;
        }

        foreach (var c in path)
        {
            if (char.IsControl(c) || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment[^1] == '.' || char.IsWhiteSpace(segment[^1]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Joins a safe relative path to a folder; false when the path is unsafe or would leave the folder.</summary>
    public static bool TryResolve(string root, string relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        if (!IsSafeRelativePath(relativePath))
        {
            return false;
        }

        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var candidate = Path.GetFullPath(Path.Combine(rootFull, relativePath.Replace('/', Path.DirectorySeparatorChar)));
        if (!candidate.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return false;
        }

        fullPath = candidate;
        return true;
    }

    /// <summary>The catalogue path of a file under the folder, forward-slashed.</summary>
    internal static string RelativeTo(string root, string file) => Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
}
