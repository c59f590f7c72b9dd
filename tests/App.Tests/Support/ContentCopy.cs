namespace Tessamoor.App.Tests;

/// <summary>A copy of the shipped content folder in a temporary folder, for a test to damage.</summary>
public sealed class ContentCopy : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy()
    {
        Root = Path.Combine(_folder, "content");
        var shipped = StartupWorld.ContentRoot;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Replaces text in a content file; fails when the text is not there, so a stale fixture cannot pass.</summary>
    public void Edit(string relative, string oldText, string newText)
    {
        var path = PathOf(relative);
        var text = File.ReadAllText(path);
        Assert.Contains(oldText, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(oldText, newText, StringComparison.Ordinal));
    }

    public void Truncate(string relative)
    {
        var path = PathOf(relative);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
