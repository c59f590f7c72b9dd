/*
 * Publishes the linux-x64 build into a temporary folder of its own, locks it, runs the program
 * headless until it is ready and compares listings of the install folder from before and after.
 * ReadOnly does the locking and, when it makes a mount, records it in _mounted. Dispose needs that
 * record to unmount before it deletes _folder. External commands go through RunAsync, which
 * returns the exit code with the collected output.
 */
using System.Diagnostics;

namespace Tessamoor.App.Tests;

/// <summary>
/// The release a player installs, built by the publish script and run from a read-only install folder. It publishes
/// the whole program (about half a minute), so it carries its own category for runs that want to leave it out.
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-release-" + Guid.NewGuid().ToString("N"));
    private string? _mounted;

    [Fact]
    [Trait("Category", "Release")]
    public async Task The_published_linux_release_runs_from_a_read_only_install_folder_and_writes_only_to_its_data_folder()
    {
        // File modes and mounts below are Linux matters; this guard also satisfies the platform
        // check on calling ReadOnly.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var repository = Path.GetDirectoryName(StartupWorld.ContentRoot)!;
        var (published, publishOutput) = await RunAsync(Path.Combine(repository, "build", "publish.sh"), repository, "--folders-only", "--output", Path.Combine(_folder, "out"), "linux-x64");
        Assert.True(published == 0, publishOutput);
        var install = ReadOnly(Path.Combine(_folder, "out", "tessamoor-linux-x64"));
        foreach (var file in new[] { "tessamoor", "tessamoor.desktop", "content/icons/tessamoor.svg", "install-desktop-entry.sh", "content/fonts/DroidSansFallbackFull.ttf", "content/Assets/Scenes/Start.asset.json" })
        {
            Assert.True(File.Exists(Path.Combine(install, file)), file + " is missing from the release");
        }

        Assert.Contains("Exec=tessamoor", await File.ReadAllTextAsync(Path.Combine(install, "tessamoor.desktop")), StringComparison.Ordinal);
        // Taken after the locking and before the program starts, so a difference at the end comes
        // from the time of the run.
        var before = Listing(install);
        var data = Path.Combine(_folder, "data");

        // From the root folder, so that the content can only come from beside the program.
        var (code, output) = await RunAsync(Path.Combine(install, "tessamoor"), "/", "--headless", "--until", "ready", "--accept-agreement", "--max-frames", "1200", "--data-dir", data);

        Assert.True(code == 0, output);
        Assert.Contains("Start-up reached \"ready\"", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "SaveFile.sav")), "the agreement was not saved in the data folder");
        Assert.True(File.Exists(Path.Combine(data, AppEnvironment.LogFileName)));
        Assert.Equal(before, Listing(install));
    }

    public void Dispose()
    {
        // The mount point lies inside _folder, and while it is mounted read-only nothing below it
        // can be changed or deleted.
        if (_mounted is not null)
        {
            _ = RunAsync("umount", "/", _mounted).GetAwaiter().GetResult();
        }

        if (OperatingSystem.IsLinux() && Directory.Exists(_folder))
        {
            // Deleting a file needs write permission on its directory, which ReadOnly took away,
            // so the owner's rights come back first. Execute is among them because a directory
            // cannot be entered without it.
            foreach (var entry in Directory.EnumerateFileSystemEntries(_folder, "*", SearchOption.AllDirectories))
            {
                File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            Directory.Delete(_folder, recursive: true);
        }
    }

    // Root writes through file modes, so as root the install is a read-only bind mount of the published folder.
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private string ReadOnly(string published)
    {
        // The enumeration leaves out the folder itself, so it is appended; otherwise new files
        // could still be created at its top level.
        foreach (var entry in Directory.EnumerateFileSystemEntries(published, "*", SearchOption.AllDirectories).Append(published))
        {
            var mode = File.GetUnixFileMode(entry);
            // Clears only the write bits: 755 becomes 555, so the program can still be started and
            // directories entered.
            File.SetUnixFileMode(entry, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }

        if (Environment.UserName != "root")
        {
            return published;
        }

        var mount = Path.Combine(_folder, "install");
        Directory.CreateDirectory(mount);
        if (RunAsync("mount", "/", "--bind", published, mount).GetAwaiter().GetResult().Code != 0)
        {
            return published;
        }

        // Recorded before the remount, so that Dispose also unmounts when one of the assertions
        // below fails.
        _mounted = mount;
        // A bind mount starts out as writable as its source, so it takes this second call to make
        // it read-only.
        Assert.Equal(0, RunAsync("mount", "/", "-o", "remount,bind,ro", mount).GetAwaiter().GetResult().Code);
        // Proves the lock by trying it: even root must fail to write here.
        Assert.ThrowsAny<IOException>(() => File.WriteAllText(Path.Combine(mount, "probe"), "x"));
        return mount;
    }

    /// <summary>
    /// Gives one line per entry with relative path, size and last write time, so added, removed,
    /// resized or rewritten entries all show. Directories get -1 as they have no file length, and
    /// sorting makes two listings comparable whatever order the file system returns.
    /// </summary>
    private static string[] Listing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(entry => $"{Path.GetRelativePath(folder, entry)} {(File.Exists(entry) ? new FileInfo(entry).Length : -1)} {File.GetLastWriteTimeUtc(entry):O}")
            .Order(StringComparer.Ordinal)];

    private static async Task<(int Code, string Output)> RunAsync(string program, string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read from the start, because a program that fills an unread pipe would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A program that hangs makes the wait throw after four minutes instead of holding up the
        // test run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout + await stderr);
    }
}
