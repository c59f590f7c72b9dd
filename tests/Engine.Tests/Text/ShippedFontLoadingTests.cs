/*
 * Copies the three shipped fonts into a temporary folder, damages some of the copies and checks
 * which problems DefaultFonts reports and which characters can still be drawn. The constructor
 * fills the folder, Damage spoils one copy by way of FontDamage, and Load then reads the folder as
 * the game's content root. xUnit creates a new instance per test case and disposes it afterwards,
 * so a case starts from intact copies and the shipped files stay untouched.
 */
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

/// <summary>The shipped fonts loaded from a real folder where one or more files are damaged, missing or of the wrong kind.</summary>
public sealed class ShippedFontLoadingTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so cases can't meet in the same path.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tessamoor-fonts-" + Guid.NewGuid().ToString("N"));

    public ShippedFontLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "fonts"));
        foreach (var name in new[] { DefaultFonts.Latin, DefaultFonts.LatinBold, DefaultFonts.Cjk })
        {
            File.Copy(Path.Combine(TestFonts.ContentFolder, "fonts", name), FontPath(name));
        }
    }

    /// <summary>
    /// A row holds the file to damage, the kind of damage, the start of the expected reason and the
    /// expected fallback, where null means that nothing stands in.
    /// </summary>
    public static TheoryData<string, string, string, string?> Damages => new()
    {
        // The Latin face's text falls to its bold; the bold falls to the regular drawn bold.
        { DefaultFonts.Latin, "truncated", "the file is damaged", DefaultFonts.LatinBold },
        { DefaultFonts.LatinBold, "garbage", "the file is damaged", DefaultFonts.Latin + " (drawn bold)" },
        { DefaultFonts.Latin, "empty", "the file is damaged", DefaultFonts.LatinBold },

        // Without a system CJK face nothing can draw Chinese; the problem says so.
        { DefaultFonts.Cjk, "missing", "the file is missing", null },
        { DefaultFonts.Cjk, "truncated", "the file is damaged", null },
        { DefaultFonts.Cjk, "latin", "the font has no Chinese characters", null },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bad_font_is_left_out_with_its_reason_and_the_rest_still_draws_text(string file, string damage, string reason, string? fallback)
    {
        Damage(file, damage);

        // With an empty system list no installed face can stand in, which the null fallbacks of
        // the CJK rows depend on.
        var loaded = DefaultFonts.Load(_root, systemCjkFonts: []);

        var problem = Assert.Single(loaded.Problems);
        Assert.Equal(file, problem.FileName);
        // Only the start is compared, so the reason may go on with further detail.
        Assert.StartsWith(reason, problem.Reason, StringComparison.Ordinal);
        Assert.Equal(fallback, problem.Fallback);
        var fonts = Assert.IsType<FontSystem>(loaded.Fonts);
        Assert.False(fonts.Resolve('A').IsReplacement);
        Assert.DoesNotContain(fonts.Faces, f => f.Name == file);
        // The expected value is false just for the CJK rows, whose fallback is null: there '游'
        // must come out as a replacement glyph. In the Latin rows the CJK face is intact and must
        // still draw it.
        Assert.Equal(fallback is not null || file != DefaultFonts.Cjk, !fonts.Resolve('游').IsReplacement);
        // Check examines the same folder on its own and must report a problem equal to the one
        // from Load.
        Assert.Equal([problem], DefaultFonts.Check(_root));
    }

    [Fact]
    public void A_broken_CJK_face_is_replaced_by_a_system_face_that_has_Chinese()
    {
        var system = Path.Combine(_root, "system-cjk.ttf");
        File.Copy(FontPath(DefaultFonts.Cjk), system);
        Damage(DefaultFonts.Cjk, "garbage");

        // The first candidate doesn't exist and the second has no Chinese, so the expected
        // fallback proves that both are passed over and the search goes on to the third.
        var loaded = DefaultFonts.Load(_root, systemCjkFonts: [Path.Combine(_root, "absent.ttc"), FontPath(DefaultFonts.Latin), system]);

        Assert.Equal(system, Assert.Single(loaded.Problems).Fallback);
        Assert.False(loaded.Fonts!.Resolve('游').IsReplacement);
    }

    [Fact]
    public void With_every_font_broken_nothing_can_draw_text()
    {
        Damage(DefaultFonts.Latin, "garbage");
        Damage(DefaultFonts.LatinBold, "missing");
        Damage(DefaultFonts.Cjk, "truncated");

        var loaded = DefaultFonts.Load(_root, systemCjkFonts: []);

        Assert.False(loaded.CanDrawText);
        Assert.Equal([DefaultFonts.Latin, DefaultFonts.LatinBold, DefaultFonts.Cjk], loaded.Problems.Select(p => p.FileName));
        // Latin and its bold normally stand in for each other; with both broken neither has a
        // fallback left.
        Assert.All(loaded.Problems, p => Assert.Null(p.Fallback));
    }

    [Fact]
    public void The_shipped_fonts_have_no_problem() => Assert.Empty(DefaultFonts.Check(TestFonts.ContentFolder));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string FontPath(string name) => Path.Combine(_root, "fonts", name);

    /// <summary>
    /// The Latin source comes from the shipped folder, not from the copies, so earlier damage to
    /// the Latin copy can't affect it.
    /// </summary>
    private void Damage(string file, string damage) => FontDamage.Apply(FontPath(file), damage, Path.Combine(TestFonts.ContentFolder, "fonts", DefaultFonts.Latin));
}

/// <summary>The ways a font file is found broken on a player's disk.</summary>
public static class FontDamage
{
    /// <summary>
    /// Changes the file at the path in place; latinSource is read for "latin" only.
    /// </summary>
    public static void Apply(string path, string damage, string latinSource)
    {
        // An absent file counts as empty, so truncating it writes an empty file instead of
        // throwing.
        var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
        switch (damage)
        {
            case "truncated":
                // Keeps the first third, rounded down: 100 bytes become 33.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
                break;
            case "garbage":
                var noise = new byte[60_000];
                // The fixed seed repeats the same noise on each run, so a failure can be
                // reproduced.
                new Random(14).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "missing":
                File.Delete(path);
                break;
            case "latin":
                File.Copy(latinSource, path, overwrite: true);
                break;
            default:
                // A misspelt kind must fail here, or the test would go on with an intact font.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage");
        }
    }
}
