using Tessamoor.Game.Assets;

namespace Tessamoor.App;

/// <summary><c>--validate-content</c>: checks the shipped content and exits with the verdict.</summary>
public static class ContentValidation
{
    public static int Run(string contentRoot) => ContentCheck.Run(contentRoot, Console.Out);
}
