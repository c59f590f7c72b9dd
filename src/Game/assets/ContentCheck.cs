using Tessamoor.Contracts;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Assets;

/// <summary>Checks a content folder with the game's own type registry and reports every problem in it.</summary>
public static class ContentCheck
{
    /// <summary>
    /// Writes each problem as "file at place: message" and a summary; done when the content is sound.
    /// <paramref name="sourceCheck"/> checks the level sources (the importer's rules, which the game does not know).
    /// </summary>
    public static ExitCode Run(string contentRoot, TextWriter output, Func<string, IEnumerable<ContentProblem>>? sourceCheck = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"The content folder \"{contentRoot}\" does not exist.");
            return ExitCode.BrokenContent;
        }

        var problems = Problems(contentRoot, sourceCheck);
        foreach (var problem in problems)
        {
            output.WriteLine(problem.ToString());
        }

        output.WriteLine(problems.Count == 0
            ? "Content is valid."
            : $"Content has {problems.Count} problem{(problems.Count == 1 ? string.Empty : "s")}.");
        return problems.Count == 0 ? ExitCode.Done : ExitCode.NotThere;
    }

    public static List<ContentProblem> Problems(string contentRoot, Func<string, IEnumerable<ContentProblem>>? sourceCheck = null)
    {
        var registry = GameAssets.CreateRegistry();
        return [.. new ContentValidator(registry, GameAssets.Converters).Validate(contentRoot).Concat(Level.LevelContentCheck.Run(contentRoot))
            .Concat(Mls.TextReferenceCheck.Run(contentRoot, registry))
            .Concat(Level.LevelListCheck.Run(contentRoot))
            .Concat(ReferencedKeyCheck.Run(contentRoot))
            .Concat(sourceCheck?.Invoke(contentRoot) ?? [])
            .Concat(FontProblems(contentRoot))];
    }

    // The program finds its content folder by its fonts; a folder without them (a test fixture) has none to check.
    private static IEnumerable<ContentProblem> FontProblems(string contentRoot) =>
        Directory.Exists(Path.Combine(contentRoot, "fonts"))
            ? DefaultFonts.Check(contentRoot).Select(font => new ContentProblem("fonts/" + font.FileName, string.Empty, font.Reason))
            : [];
}
