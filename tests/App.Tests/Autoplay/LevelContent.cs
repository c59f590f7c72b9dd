namespace Tessamoor.App.Tests.Autoplay;

/// <summary>
/// Why the level-play tests of the program are skipped on this branch: the level scene's content (the level manager
/// asset, the level root and the level UI templates) lands from the level-play branches. Remove the skips once it is
/// merged; the tests then run in every ./test.sh.
/// </summary>
internal static class LevelContent
{
    public const string Missing = "Needs the level content on main: the LevelManager asset, the level root and the level UI templates in the level scene.";
}
