/*
 * Checks the text of a path first, then walks it on disk one segment at a time, starting at Root.
 * The constructor resolves the links in the served folder once, so link targets met later are
 * compared with its real location. Resolve sets fullPath only together with Found; otherwise it
 * stays empty. Nothing changes after construction.
 */
namespace Tessamoor.Services.Files;

/// <summary>
/// Maps a relative request path onto a file inside one folder. The request only ever picks a
/// file below the folder: dot segments, rooted paths, drive or stream separators and symbolic
/// links that lead out of the folder are refused.
/// </summary>
internal sealed class SafeFileResolver
{
    private const int MaxPathLength = 1024;

    /// <summary>
    /// File systems on Windows and macOS usually ignore case, so there a link target spelled in
    /// another case still counts as inside.
    /// </summary>
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public SafeFileResolver(string root)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException($"The served folder does not exist: {full}");
        }

        // The folder itself may sit behind a link; compare against where it really is.
        Root = RealPathOf(full);
    }

    /// <summary>The folder, with links resolved.</summary>
    public string Root { get; }

    public FileLookup Resolve(string? relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        if (!IsWellFormed(relativePath))
        {
            return FileLookup.Rejected;
        }

        var current = Root;
        foreach (var segment in relativePath.Split('/'))
        {
            current = Path.Combine(current, segment);
            FileSystemInfo entry = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!entry.Exists)
            {
                return FileLookup.NotFound;
            }

            if (entry.LinkTarget is null)
            {
                continue;
            }

            // A chain of links is followed to its end and judged by the final target. A link whose
            // target is gone counts as a missing file.
            var target = entry.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists)
            {
                return FileLookup.NotFound;
            }

            if (!IsInsideRoot(target.FullName))
            {
                return FileLookup.Rejected;
            }

            // Go on from the target, so the next segment is looked up where the link leads.
            current = target.FullName;
        }

        // The walk may end on a directory, which exists but is not a file to serve.
        if (!File.Exists(current))
        {
            return FileLookup.NotFound;
        }

        fullPath = current;
        return FileLookup.Found;
    }

    private static bool IsWellFormed([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxPathLength || Path.IsPathRooted(path))
        {
            return false;
        }

        foreach (var c in path)
        {
            if (char.IsControl(c) || c is '\\' or ':')
            {
                return false;
            }
        }

        foreach (var segment in path.Split('/'))
        {
            // A doubled or trailing slash gives an empty segment: "a//b" splits into "a", "" and
            // "b" and is refused.
            if (segment.Length == 0 || segment is "." or "..")
            {
                return false;
            }
        }

        return true;
    }

    private bool IsInsideRoot(string path)
    {
        var full = Path.GetFullPath(path);
        // The separator belongs to the prefix: with root /srv/content, /srv/content/a.txt matches
        // but /srv/content-old/a.txt does not.
        return full.Equals(Root, PathComparison)
            || full.StartsWith(Root + Path.DirectorySeparatorChar, PathComparison);
    }

    private static string RealPathOf(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath) ?? string.Empty;
        var current = root;
        // GetFullPath does not resolve links, so each folder is checked from the top down, and a
        // link is replaced by its target before the next segment is added.
        foreach (var segment in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, segment);
            var target = new DirectoryInfo(current).ResolveLinkTarget(returnFinalTarget: true);
            if (target is not null)
            {
                current = target.FullName;
            }
        }

        return current;
    }
}
