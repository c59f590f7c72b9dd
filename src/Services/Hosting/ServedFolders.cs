/*
 * Settles both folders from the settings: a configured path is made absolute, a blank one gets a
 * default. The content folder comes first because the default remote folder lies inside it. A
 * missing folder ends in a ServicesConfigurationException, so a record returned by From holds two
 * paths that existed when checked.
 */
namespace Tessamoor.Services.Hosting;

/// <summary>Where the file endpoints read from, worked out from the settings.</summary>
internal sealed record ServedFolders(string ContentRoot, string RemoteRoot)
{
    private const string ContentFolderName = "content";
    private const string RemoteFolderName = "remote";

    public static ServedFolders From(ServicesOptions options)
    {
        var content = string.IsNullOrWhiteSpace(options.ContentRoot)
            ? FindContentFolder(AppContext.BaseDirectory)
            : Path.GetFullPath(options.ContentRoot);
        if (!Directory.Exists(content))
        {
            throw new ServicesConfigurationException($"{ServicesOptions.SectionName}:{nameof(ServicesOptions.ContentRoot)} names a folder that does not exist: {content}");
        }

        var remote = string.IsNullOrWhiteSpace(options.RemoteRoot)
            ? Path.Combine(content, RemoteFolderName)
            : Path.GetFullPath(options.RemoteRoot);
        if (!Directory.Exists(remote))
        {
            throw new ServicesConfigurationException($"{ServicesOptions.SectionName}:{nameof(ServicesOptions.RemoteRoot)} names a folder that does not exist: {remote}");
        }

        return new ServedFolders(content, remote);
    }

    // Running from a build output inside the repository, the content folder is a few levels up.
    private static string FindContentFolder(string start)
    {
        // The start folder itself is tried first. Parent is null at the file system root, which
        // ends the search.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ContentFolderName);
            // Requiring the inner folder skips others that merely share the name: from /repo/bin,
            // a /repo/bin/content without remote is passed over for a /repo/content that has it.
            if (Directory.Exists(Path.Combine(candidate, RemoteFolderName)))
            {
                return candidate;
            }
        }

        throw new ServicesConfigurationException(
            $"No '{ContentFolderName}' folder with a '{RemoteFolderName}' folder was found above {start}; set {ServicesOptions.SectionName}:{nameof(ServicesOptions.ContentRoot)}.");
    }
}
