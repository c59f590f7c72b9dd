/*
 * Runs the menu entry script against an imitation release folder and checks the files it writes
 * and removes. Unpack builds that folder under a temporary root, and RunAsync starts the script or
 * the validator with HOME pointed at a folder of the test's own. The test framework makes a new
 * instance for each case, so each has its own root, which Dispose deletes. DesktopTools searches
 * PATH once for the validator, and both attributes turn its answer into a skip reason.
 */
using System.Diagnostics;

namespace Tessamoor.App.Tests;

/// <summary>
/// The script a player runs from an unpacked release to add the game to the desktop's menu, run with a home folder of
/// the test's own, and its entry checked by the desktop's own validator.
/// </summary>
public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// The content folder's parent. This relies on ContentRoot having no trailing separator:
    /// "/x/content" gives "/x", but "/x/content/" would give "/x/content".
    /// </summary>
    private static readonly string Repository = Path.GetDirectoryName(StartupWorld.ContentRoot)!;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-desktop-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A plain name, one with spaces, an ampersand, an apostrophe and parentheses, and one with a
    /// pipe and non-ASCII letters: each has to pass through the shell and the entry's quoting
    /// unchanged.
    /// </summary>
    public static TheoryData<string> FolderNames => new() { "tessamoor", "Tessamoor & Co's games (1)", "游戏 | 塔莎沼" };

    [ValidatorTheory]
    [MemberData(nameof(FolderNames))]
    public async Task The_script_adds_a_valid_localised_entry_pointing_at_its_folder_and_removes_it_again(string folderName)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var install = Unpack(folderName);
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);

        var (code, output) = await RunAsync(home, Path.Combine(install, "install-desktop-entry.sh"));

        Assert.True(code == 0, output);
        var entry = Path.Combine(home, ".local", "share", "applications", "tessamoor.desktop");
        var lines = await File.ReadAllLinesAsync(entry);
        // Matches a whole line, not a part of one. The quotes around the absolute path are needed
        // because a folder name may hold spaces.
        Assert.Contains($"Exec=\"{install}/tessamoor\"", lines);
        Assert.Contains("Name[zh_CN]=塔莎沼", lines);
        // The entry names its icon without path or extension, so the desktop finds it only through
        // the icon theme folders. That is why both copies are checked there, under the same name.
        Assert.Contains("Icon=tessamoor", lines);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "scalable", "apps", "tessamoor.svg")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps", "tessamoor.png")));
        // The exit code alone is not enough: anything the validator prints, such as a warning,
        // fails the test too.
        var (valid, report) = await RunAsync(home, "desktop-file-validate", entry);
        Assert.True(valid == 0 && report.Trim().Length == 0, report);

        var (removed, removeOutput) = await RunAsync(home, Path.Combine(install, "install-desktop-entry.sh"), "--remove");

        Assert.True(removed == 0, removeOutput);
        // Looks for files only, so empty folders left behind are accepted here, unlike in the
        // refusal test below, where even a new empty folder fails.
        Assert.Empty(Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_folder_name_the_entry_cannot_hold_is_refused_and_nothing_is_written()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The dollar sign is literal and nothing expands it on the way; it is the character that
        // makes this name one the script must turn down.
        var install = Unpack("games $HOME");
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);

        var (code, output) = await RunAsync(home, Path.Combine(install, "install-desktop-entry.sh"));

        Assert.Equal(1, code);
        Assert.Contains("cannot hold", output, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    [ValidatorFact]
    public async Task The_shipped_entry_passes_the_desktop_validator()
    {
        // This folder is never created in this test; it only serves as the value of HOME, and
        // Dispose therefore checks that it exists.
        var (code, report) = await RunAsync(_folder, "desktop-file-validate", Path.Combine(Repository, "build", "linux", "tessamoor.desktop"));

        Assert.True(code == 0 && report.Trim().Length == 0, report);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    // What a release folder holds for the script: the program's name, the entry, the icons.
    private string Unpack(string folderName)
    {
        var install = Path.Combine(_folder, folderName);
        Directory.CreateDirectory(Path.Combine(install, "content", "icons"));
        Directory.CreateDirectory(Path.Combine(install, "icons", "hicolor", "48x48", "apps"));
        // Copying keeps the Unix permission bits, and the script needs its execute bit because
        // RunAsync starts it directly by path.
        foreach (var file in new[] { "install-desktop-entry.sh", "tessamoor.desktop" })
            File.Copy(Path.Combine(Repository, "build", "linux", file), Path.Combine(install, file));
        File.Copy(Path.Combine(StartupWorld.ContentRoot, "icons", "tessamoor.svg"), Path.Combine(install, "content", "icons", "tessamoor.svg"));
        // The tests only ask whether the installed icon exists, so four bytes do in place of a
        // whole image.
        File.WriteAllBytes(Path.Combine(install, "icons", "hicolor", "48x48", "apps", "tessamoor.png"), [0x89, 0x50, 0x4E, 0x47]);
        File.WriteAllText(Path.Combine(install, "tessamoor"), "#!/bin/sh\n");
        return install;
    }

    /// <summary>
    /// Arguments go through ArgumentList, so a path with spaces or quotes reaches the program as
    /// one argument. The returned text is all of standard output followed by all of standard error,
    /// not the order in which they were written.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(string home, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["HOME"] = home;
        // Setting HOME is not enough: an inherited XDG_DATA_HOME takes precedence over
        // ~/.local/share and would send the files to the real user's folder.
        start.Environment.Remove("XDG_DATA_HOME");
        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills a pipe nobody reads would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await stdout + await stderr);
    }
}

/// <summary>Checks that end with the desktop's own validator; skipped, saying why, where it is not installed.</summary>
public sealed class ValidatorFactAttribute : FactAttribute
{
    public ValidatorFactAttribute()
    {
        // A non-null Skip makes the framework report the test as skipped with that text; left
        // null, the test runs.
        if (DesktopTools.MissingValidator is { } missing)
            Skip = missing;
    }
}

/// <summary>Cases that end with the desktop's own validator; skipped, saying why, where it is not installed.</summary>
public sealed class ValidatorTheoryAttribute : TheoryAttribute
{
    public ValidatorTheoryAttribute()
    {
        if (DesktopTools.MissingValidator is { } missing)
            Skip = missing;
    }
}

internal static class DesktopTools
{
    /// <summary>
    /// Null when the tool is found, otherwise the reason to skip. Empty PATH entries are passed
    /// over, as in "/usr/bin::/bin", because combining an empty folder with the name would search
    /// the current directory.
    /// </summary>
    public static string? MissingValidator { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "desktop-file-validate")))
            ? null
            : "desktop-file-validate is not installed (apt-get install desktop-file-utils; .ci/run does).";
}
