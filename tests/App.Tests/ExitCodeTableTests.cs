/*
 * Holds the README's exit code table, the ExitCode enum and the programs' source text against each
 * other. ReadmeRows parses the table into code and meaning, which the first test compares with the
 * enum in both directions. The second scans each Program.cs under src and tools for a bare number
 * being returned. The last runs the program and checks the code it really ends with. Repository
 * finds the root by walking up from the test output, so the tests need a source checkout around
 * them.
 */
using System.Text.RegularExpressions;
using Tessamoor.Contracts;

namespace Tessamoor.App.Tests;

/// <summary>
/// The README's exit code table is what scripts read: every code the program can end with is in it with its meaning,
/// and no program returns a code of its own past <see cref="ExitCode"/>.
/// </summary>
public sealed partial class ExitCodeTableTests
{
    [Fact]
    public void The_readme_table_lists_every_exit_code_under_its_name_and_no_other()
    {
        var rows = ReadmeRows();

        // Both sides are sorted and compared as sequences, so a code missing from the README and a
        // row without a code both fail. The loop below can then index the rows without a missing
        // key.
        Assert.Equal(Enum.GetValues<ExitCode>().Select(code => (int)code).Order(), rows.Keys.Order());
        foreach (var code in Enum.GetValues<ExitCode>())
        {
            // "NoScreenshot" is the row that starts "no screenshot".
            var words = string.Join(' ', WordStart().Split(code.ToString()).Where(w => w.Length > 0)).ToLowerInvariant();
            // Case matters: the row has to begin in lower case, so BadOptions needs a row starting
            // "bad options".
            Assert.True(rows[(int)code].StartsWith(words, StringComparison.Ordinal), $"README row {(int)code} should start with \"{words}\": {rows[(int)code]}");
        }
    }

    [Fact]
    public void Every_program_of_the_repository_ends_through_the_exit_codes()
    {
        var programs = Directory.EnumerateFiles(Repository("src"), "Program.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Repository("tools"), "Program.cs", SearchOption.AllDirectories))
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        // Without these two checks a search that found no files would let the test pass with
        // nothing examined.
        Assert.Contains(programs, path => path.EndsWith(Path.Combine("src", "App", "Program.cs"), StringComparison.Ordinal));
        Assert.Contains(programs, path => path.EndsWith(Path.Combine("src", "Services", "Program.cs"), StringComparison.Ordinal));

        // The index counts from zero, so one is added for the report, which reads like
        // "src/App/Program.cs:12: return 2;".
        var literal = programs.SelectMany(path => File.ReadLines(path).Select((line, i) => (path, line, i)))
            .Where(l => NumberReturned().IsMatch(l.line))
            .Select(l => $"{Path.GetRelativePath(Repository(), l.path)}:{l.i + 1}: {l.line.Trim()}")
            .ToList();
        Assert.True(literal.Count == 0, "Programs return a number instead of an ExitCode:\n" + string.Join('\n', literal));
    }

    [Theory]
    [InlineData(new[] { "--no-such-option" }, ExitCode.BadOptions)]
    [InlineData(new[] { "--help" }, ExitCode.Done)]
    public async Task The_program_ends_with_the_code_its_table_gives(string[] args, ExitCode expected)
    {
        var (code, output) = await ProgramExitTests.RunAsync(args);

        Assert.True(code == (int)expected, $"exit {code}:\n{output}");
    }

    private static Dictionary<int, string> ReadmeRows()
    {
        var text = File.ReadAllText(Path.Combine(Repository(), "README.md"));
        var start = text.IndexOf("Exit codes", StringComparison.Ordinal);
        Assert.True(start >= 0, "The README has no exit code table.");
        var rows = new Dictionary<int, string>();
        // Takes only the first unbroken block of lines starting with a pipe after the words "Exit
        // codes"; later tables are ignored.
        foreach (var line in text[start..].Split('\n').SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')))
        {
            var match = TableRow().Match(line);
            if (match.Success)
            {
                // A row "| 7 | some text |" becomes 7 and "some text". A repeated code fails here
                // and does not overwrite the earlier row.
                Assert.True(rows.TryAdd(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), match.Groups[2].Value.Trim()), $"code listed twice: {line}");
            }
        }

        return rows;
    }

    /// <summary>
    /// Climbs from the output folder to the first one holding Tessamoor.slnx and appends the parts;
    /// with no parts it returns the root itself.
    /// </summary>
    private static string Repository(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessamoor.slnx")))
            {
                return Path.Combine([dir.FullName, .. parts]);
            }
        }

        throw new DirectoryNotFoundException("The repository was not found above the test output.");
    }

    /// <summary>
    /// The heading and the dashed line have no number in their first cell and so do not match. The
    /// trailing blank also absorbs the carriage return left when a CRLF file is split at line
    /// feeds.
    /// </summary>
    [GeneratedRegex(@"^\|\s*(\d+)\s*\|(.*)\|\s*$")]
    private static partial Regex TableRow();

    /// <summary>
    /// Matches the empty position before a capital, so splitting there loses no letter.
    /// </summary>
    [GeneratedRegex(@"(?=[A-Z])")]
    private static partial Regex WordStart();

    // A program's own exit as a bare number: "return 2;" or "return (int)3;", but not a count or an index in a helper.
    [GeneratedRegex(@"^\s*return\s+(\(int\)\s*)?-?\d+\s*;")]
    private static partial Regex NumberReturned();
}
