using System.Globalization;
using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Text;

/// <summary>
/// The machine's own Chinese fonts, for when the shipped one cannot be used: on Linux the ones fontconfig knows (the
/// desktop's own list, wherever its distribution puts them), elsewhere the faces the system always has.
/// </summary>
public static partial class SystemFonts
{
    private const string Fontconfig = "libfontconfig.so.1";

    private static readonly string[] WindowsAndMacFonts =
    [
        "/System/Library/Fonts/PingFang.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\simhei.ttf",
    ];

    /// <summary>Font files that have Simplified Chinese characters, regular faces first; empty when none is found.</summary>
    public static IReadOnlyList<string> CjkFiles() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Array.FindAll(WindowsAndMacFonts, File.Exists)
            : FontconfigCjkFiles(configFile: null) ?? [];

    /// <summary>
    /// Asks fontconfig for the files that have the game's Chinese sample characters, with its usual configuration or with <paramref name="configFile"/>
    /// alone; null when fontconfig is not installed.
    /// </summary>
    public static IReadOnlyList<string>? FontconfigCjkFiles(string? configFile)
    {
        nint config;
        try
        {
            config = configFile is null ? FcInitLoadConfigAndFonts() : LoadConfig(configFile);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (config == 0)
        {
            return [];
        }

        // By the characters the game needs rather than by language: fontconfig counts some full Chinese faces (Droid
        // Sans Fallback among them) as not covering "zh-cn".
        var pattern = FcNameParse(":charset=" + string.Join(' ', DefaultFonts.CjkSample.EnumerateRunes().Select(r => r.Value.ToString("x", CultureInfo.InvariantCulture))));
        var objects = FcObjectSetCreate();
        _ = FcObjectSetAdd(objects, "file");
        _ = FcObjectSetAdd(objects, "style");
        var set = FcFontList(config, pattern, objects);
        var found = new List<(string File, bool Regular)>();
        try
        {
            if (set != 0)
            {
                // FcFontSet: int nfont, int sfont, FcPattern** fonts.
                var count = Marshal.ReadInt32(set);
                var fonts = Marshal.ReadIntPtr(set, IntPtr.Size);
                for (var i = 0; i < count; i++)
                {
                    var font = Marshal.ReadIntPtr(fonts, i * IntPtr.Size);
                    if (FcPatternGetString(font, "file", 0, out var file) == 0 && Marshal.PtrToStringUTF8(file) is { } path)
                    {
                        var style = FcPatternGetString(font, "style", 0, out var styleText) == 0 ? Marshal.PtrToStringUTF8(styleText) : null;
                        found.Add((path, style is null or "Regular" or "Book" or "Normal" or "Medium"));
                    }
                }
            }
        }
        finally
        {
            if (set != 0)
            {
                FcFontSetDestroy(set);
            }

            FcObjectSetDestroy(objects);
            FcPatternDestroy(pattern);
            FcConfigDestroy(config);
        }

        // A stable order, so the same machine always picks the same face.
        return [.. found.OrderByDescending(f => f.Regular).ThenBy(f => f.File, StringComparer.Ordinal).Select(f => f.File).Distinct()];
    }

    private static nint LoadConfig(string file)
    {
        var config = FcConfigCreate();
        if (config == 0)
        {
            return 0;
        }

        if (FcConfigParseAndLoad(config, file, complain: 1) == 0 || FcConfigBuildFonts(config) == 0)
        {
            FcConfigDestroy(config);
            return 0;
        }

        return config;
    }

    [LibraryImport(Fontconfig)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Fontconfig)]
    private static partial nint FcConfigCreate();

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcConfigParseAndLoad(nint config, string file, int complain);

    [LibraryImport(Fontconfig)]
    private static partial int FcConfigBuildFonts(nint config);

    [LibraryImport(Fontconfig)]
    private static partial void FcConfigDestroy(nint config);

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Fontconfig)]
    private static partial void FcPatternDestroy(nint pattern);

    [LibraryImport(Fontconfig)]
    private static partial nint FcObjectSetCreate();

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcObjectSetAdd(nint set, string name);

    [LibraryImport(Fontconfig)]
    private static partial void FcObjectSetDestroy(nint set);

    [LibraryImport(Fontconfig)]
    private static partial nint FcFontList(nint config, nint pattern, nint objects);

    [LibraryImport(Fontconfig)]
    private static partial void FcFontSetDestroy(nint set);

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int index, out nint value);
}
