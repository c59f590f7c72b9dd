/*
 * Finds the content folder and hands it to the content check, together with the level importer's
 * source check.
 */
using Tessamoor.Contracts;
using Tessamoor.Game.Assets;

namespace Tessamoor.App;

/// <summary><c>--validate-content</c>: checks the shipped content and exits with the verdict.</summary>
public static class ContentValidation
{
    public static ExitCode Run()
    {
        string contentRoot;
        try
        {
            contentRoot = AppEnvironment.FindContentRoot();
        }
        catch (DirectoryNotFoundException ex)
        {
            // Only a missing folder is turned into an exit code here; other exceptions reach the
            // caller.
            Console.Error.WriteLine(ex.Message);
            return ExitCode.BrokenContent;
        }

        return ContentCheck.Run(contentRoot, Console.Out, LevelImporter.LevelSourceCheck.Run);
    }
}
