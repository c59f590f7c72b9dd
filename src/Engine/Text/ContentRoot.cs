namespace Tessamoor.Engine.Text;

/// <summary>Finds the content folder by walking up from a start folder, for runs from a build output.</summary>
public static class ContentRoot
{
    public static string? Find(string startDirectory)
    {
        ArgumentNullException.ThrowIfNull(startDirectory);
        for (var directory = new DirectoryInfo(startDirectory); directory is not null; directory = directory.Parent)
        {
            var content = Path.Combine(directory.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "fonts")))
                return content;
        }
        return null;
    }
}
