using System.Reflection;

namespace Tessamoor.App;

/// <summary>The game's version as the build stamped it: the release number and, when built from git, the commit.</summary>
public static class AppVersion
{
    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release number alone ("1.0.0"), what saves and services compare.</summary>
    public static string Number => Informational.Split('+')[0];

    /// <summary>The release number and a short commit id, what a support log or a bug report needs.</summary>
    public static string Full
    {
        get
        {
            var plus = Informational.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0)
            {
                return Number;
            }

            var commit = Informational[(plus + 1)..];
            return $"{Number} ({(commit.Length > 10 ? commit[..10] : commit)})";
        }
    }

    /// <summary>The first line of every log and the answer to --version.</summary>
    public static string Banner =>
        $"Tessamoor {Full}, {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}";
}
