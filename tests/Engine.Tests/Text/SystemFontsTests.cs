/*
 * Tests the search for Chinese fonts through fontconfig, and the use of its result when the
 * shipped CJK face cannot be loaded. Each test copies shipped fonts into a temporary folder,
 * writes a configuration that lists only that folder, and passes its path to SystemFonts. Fonts
 * are installed before the search runs, and the whole folder is deleted afterwards.
 */
using System.Security;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

/// <summary>The machine's Chinese fonts found through fontconfig, on a configuration of the test's own (so the machine's fonts never matter).</summary>
public sealed class SystemFontsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-fc-" + Guid.NewGuid().ToString("N"));

    public SystemFontsTests() => Directory.CreateDirectory(Path.Combine(_folder, "fonts"));

    [FontconfigFact]
    public void Fontconfig_lists_the_faces_that_cover_Chinese_and_leaves_out_the_Latin_only_ones()
    {
        // The file names differ from the shipped ones, so a match has to come from the characters
        // a face covers.
        var cjk = Install(DefaultFonts.Cjk, "any-cjk-name.ttf");
        Install(DefaultFonts.Latin, "latin-only.ttf");

        Assert.Equal([cjk], SystemFonts.FontconfigCjkFiles(WriteConfig()));
    }

    [FontconfigFact]
    public void With_no_Chinese_face_on_the_machine_the_list_is_empty()
    {
        Install(DefaultFonts.Latin, "latin-only.ttf");

        // The result may be null, so the assertion asks for a real list with nothing in it.
        Assert.Empty(SystemFonts.FontconfigCjkFiles(WriteConfig())!);
    }

    [FontconfigFact]
    public void A_broken_shipped_CJK_face_is_replaced_by_the_face_fontconfig_finds()
    {
        var system = Install(DefaultFonts.Cjk, "desktop-cjk.ttf");
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        // Only the two Latin faces are copied; the CJK file is simply absent, which is the kind of
        // breakage tried here.
        foreach (var name in new[] { DefaultFonts.Latin, DefaultFonts.LatinBold })
        {
            File.Copy(Path.Combine(TestFonts.ContentFolder, "fonts", name), Path.Combine(content, "fonts", name));
        }

        var loaded = DefaultFonts.Load(content, systemCjkFonts: SystemFonts.FontconfigCjkFiles(WriteConfig()));

        Assert.Equal(system, Assert.Single(loaded.Problems).Fallback);
        // The character must resolve to a real glyph, which the Latin faces alone could not
        // supply.
        Assert.False(loaded.Fonts!.Resolve('游').IsReplacement);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Install(string shipped, string asName)
    {
        var path = Path.Combine(_folder, "fonts", asName);
        File.Copy(Path.Combine(TestFonts.ContentFolder, "fonts", shipped), path);
        return path;
    }

    /// <summary>
    /// The cache directory lies inside the test's folder too, so Dispose removes it with the rest.
    /// Paths are escaped because a temporary path may contain characters such as &amp; that would
    /// break the XML.
    /// </summary>
    private string WriteConfig()
    {
        var path = Path.Combine(_folder, "fonts.conf");
        File.WriteAllText(path, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig>
              <dir>{SecurityElement.Escape(Path.Combine(_folder, "fonts"))}</dir>
              <cachedir>{SecurityElement.Escape(Path.Combine(_folder, "cache"))}</cachedir>
            </fontconfig>
            """);
        return path;
    }

    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped instead of failed. The operating system
    /// is checked first, so the library is only probed where it could exist.
    /// </summary>
    private sealed class FontconfigFactAttribute : FactAttribute
    {
        public FontconfigFactAttribute()
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            {
                Skip = "Fontconfig is the Linux desktop's font list.";
            }
            else if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libfontconfig.so.1", out var handle))
            {
                Skip = "Fontconfig is not installed (apt-get install libfontconfig1).";
            }
            else
            {
                // The load was only a probe, so its handle is released again.
                System.Runtime.InteropServices.NativeLibrary.Free(handle);
            }
        }
    }
}
