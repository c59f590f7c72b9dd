using System.Text;
using Tessamoor.Game.Core;

namespace Tessamoor.Fuzz.Targets;

/// <summary>The remote configuration body the game fetches at start: it may only be applied or refused.</summary>
internal static class RemoteConfigurationTarget
{
    public static FuzzTarget Target { get; } = new(
        "remote-config",
        "the remote configuration body: channel entries and their four settings",
        Apply,
        tree => [.. tree.Files(Path.Combine(tree.Content, "remote"), ".json"), .. tree.Files(tree.CorpusOf("remote-config"), ".json")]);

    private static void Apply(ReadOnlySpan<byte> input)
    {
        // The body arrives as text decoded from UTF-8, invalid bytes replaced.
        RemoteConfiguration.Apply(new GameConfig(), Encoding.UTF8.GetString(input));
        RemoteConfiguration.Apply(new GameConfig { GameChannel = "desktop" }, Encoding.UTF8.GetString(input));
    }
}
