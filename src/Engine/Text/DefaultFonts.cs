namespace Tessamoor.Engine.Text;

/// <summary>The game's shipped fallback chain: a Latin face (with its bold), then a CJK face.</summary>
public static class DefaultFonts
{
    public const string Latin = "DejaVuSans.ttf";
    public const string LatinBold = "DejaVuSans-Bold.ttf";
    public const string Cjk = "DroidSansFallbackFull.ttf";

    // A face that loads but lacks these cannot do its job in the chain (a Latin font saved under the CJK name).
    private const string LatinSample = "Aa";
    internal const string CjkSample = "游戏开始";

    /// <summary>The shipped chain; a missing or broken font throws. Use <see cref="Load"/> where the game must go on.</summary>
    public static FontSystem Create(string contentRoot, GlyphAtlas? atlas = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var fonts = new FontSystem(atlas);
        fonts.AddFace(LoadFace(contentRoot, Latin), LoadFace(contentRoot, LatinBold));
        fonts.AddFace(LoadFace(contentRoot, Cjk));
        return fonts;
    }

    /// <summary>
    /// Builds the chain from the shipped fonts that can be used, leaving out the others with the reason: a broken
    /// Latin face leaves its text to the CJK face (which has Latin letters too), a broken CJK face is replaced by a
    /// system one when there is one (<see cref="SystemFonts.CjkFiles"/>, asked only then). <paramref name="systemCjkFonts"/>
    /// replaces the system's faces (tests, which must not depend on the machine's fonts).
    /// </summary>
    public static LoadedFonts Load(string contentRoot, GlyphAtlas? atlas = null, IReadOnlyList<string>? systemCjkFonts = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var problems = new List<FontProblem>();
        var latin = TryLoad(Path.Combine(contentRoot, "fonts", Latin), Latin, LatinSample, "Latin letters", out var latinProblem);
        var latinBold = TryLoad(Path.Combine(contentRoot, "fonts", LatinBold), LatinBold, LatinSample, "Latin letters", out var boldProblem);
        var cjk = TryLoad(Path.Combine(contentRoot, "fonts", Cjk), Cjk, CjkSample, "Chinese characters", out var cjkProblem);
        string? systemCjk = null;
        if (cjk is null)
        {
            foreach (var candidate in systemCjkFonts ?? SystemFonts.CjkFiles())
            {
                cjk = TryLoad(candidate, Path.GetFileName(candidate), CjkSample, "Chinese characters", out _);
                if (cjk is not null)
                {
                    systemCjk = candidate;
                    break;
                }
            }
        }

        var regular = latin ?? latinBold;
        if (latinProblem is not null)
            problems.Add(latinProblem with { Fallback = latinBold is not null ? LatinBold : cjk is not null ? cjk.Name : null });
        if (boldProblem is not null)
            problems.Add(boldProblem with { Fallback = latin is not null ? Latin + " (drawn bold)" : cjk is not null ? cjk.Name : null });
        if (cjkProblem is not null)
            problems.Add(cjkProblem with { Fallback = systemCjk });

        if (regular is null && cjk is null)
            return new LoadedFonts(null, problems);

        var fonts = new FontSystem(atlas);
        if (regular is not null)
            fonts.AddFace(regular, latin is not null ? latinBold : null);
        if (cjk is not null)
            fonts.AddFace(cjk);
        return new LoadedFonts(fonts, problems);
    }

    /// <summary>What is wrong with each shipped font, for the content check; empty when all three can be used.</summary>
    public static IReadOnlyList<FontProblem> Check(string contentRoot) => Load(contentRoot, systemCjkFonts: []).Problems;

    public static FontFace LoadFace(string contentRoot, string fileName)
    {
        var path = Path.Combine(contentRoot, "fonts", fileName);
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font '{fileName}' is missing from the content folder.", path);
        return FontFace.Load(File.ReadAllBytes(path), fileName);
    }

    private static FontFace? TryLoad(string path, string name, string sample, string script, out FontProblem? problem)
    {
        problem = null;
        FontFace face;
        try
        {
            if (!File.Exists(path))
            {
                problem = new FontProblem(name, "the file is missing");
                return null;
            }

            face = FontFace.Load(File.ReadAllBytes(path), name);
        }
        catch (InvalidDataException ex)
        {
            problem = new FontProblem(name, $"the file is damaged ({ex.Message})");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = new FontProblem(name, $"the file cannot be read ({ex.Message})");
            return null;
        }

        foreach (var rune in sample.EnumerateRunes())
        {
            if (face.FindGlyph(rune.Value) == 0)
            {
                face.Dispose();
                problem = new FontProblem(name, $"the font has no {script}");
                return null;
            }
        }

        return face;
    }
}
