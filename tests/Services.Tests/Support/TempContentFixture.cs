/*
 * Builds a temporary folder tree, starts a server on its content folder, and removes everything
 * after the last test of the class. InitializeAsync writes the files and links first, then starts
 * the server and points Client at it. DisposeAsync goes the other way: client, server, then
 * folder.
 */
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.Tests.Support;

/// <summary>
/// A throw-away content folder with known files, a secret next to it (outside the served folder)
/// and links that point inside and outside; the servers serve it for one test class.
/// </summary>
public sealed class TempContentFixture : IAsyncLifetime
{
    /// <summary>
    /// A response that contains this text proves that the file outside the content root was read.
    /// </summary>
    public const string SecretMarker = "SECRET-OUTSIDE-THE-ROOT";

    private RunningServices? _services;

    /// <summary>
    /// The random part of the name keeps fixtures that run at the same time out of each other's
    /// files.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tessamoor-services-" + Guid.NewGuid().ToString("N"));

    public string ContentRoot => Path.Combine(Folder, "content");

    public string SecretPath => Path.Combine(Folder, "outside", "secret.txt");

    public byte[] Blob { get; } = MakeBlob(10_000);

    public RunningServices Services => _services ?? throw new InvalidOperationException("Not started.");

    public HttpClient Client { get; private set; } = new();

    public async Task InitializeAsync()
    {
        // The start refuses a content or remote folder that does not exist, so both must be made
        // before it.
        Directory.CreateDirectory(Path.Combine(ContentRoot, "remote", "game"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Assets", "Sounds"));
        Directory.CreateDirectory(Path.GetDirectoryName(SecretPath)!);
        await File.WriteAllTextAsync(SecretPath, SecretMarker);
        await File.WriteAllTextAsync(Path.Combine(ContentRoot, "remote", "secret-name.txt"), "remote file");
        await File.WriteAllBytesAsync(Path.Combine(ContentRoot, "Assets", "blob.bin"), Blob);
        await File.WriteAllTextAsync(Path.Combine(ContentRoot, "Assets", "level.json"), "{\"level\":1}");
        await File.WriteAllBytesAsync(Path.Combine(ContentRoot, "Assets", "Sounds", "click.ogg"), [0x4F, 0x67, 0x67, 0x53]);
        await File.WriteAllTextAsync(Path.Combine(ContentRoot, "Assets", "art.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"/>");
        await File.WriteAllBytesAsync(Path.Combine(ContentRoot, "Assets", "picture.png"), [0x89, 0x50, 0x4E, 0x47]);

        // The next two links lead out of the content root, one to the secret file and one to its
        // folder, though their own paths lie inside. The third stays within the root, so tests can
        // tell the two cases apart.
        File.CreateSymbolicLink(Path.Combine(ContentRoot, "Assets", "link-out.txt"), SecretPath);
        Directory.CreateSymbolicLink(Path.Combine(ContentRoot, "Assets", "dir-out"), Path.GetDirectoryName(SecretPath)!);
        File.CreateSymbolicLink(Path.Combine(ContentRoot, "Assets", "link-in.json"), Path.Combine(ContentRoot, "Assets", "level.json"));

        (_services, _) = await TestServices.StartAsync(o => o.ContentRoot = ContentRoot);
        Client = TestServices.ClientFor(_services);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (_services is not null)
        {
            await _services.DisposeAsync();
        }

        // This comes after the server has stopped, so the server no longer holds files open in the
        // folder. Deleting removes the links themselves and does not follow them.
        Directory.Delete(Folder, recursive: true);
    }

    private static byte[] MakeBlob(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on every run of the same runtime, so a failure can
        // be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
