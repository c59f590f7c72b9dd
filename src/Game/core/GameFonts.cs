using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Core;

/// <summary>The run's fonts: checked once at start-up, each bad one logged once and named on screen, the fallback in its place.</summary>
public static class GameFonts
{
    /// <summary>
    /// Loads the content folder's fonts and logs each one that cannot be used; <paramref name="systemCjkFonts"/>
    /// replaces the machine's own Chinese fonts tried in place of a broken shipped one.
    /// </summary>
    public static LoadedFonts Load(string contentRoot, IReadOnlyList<string>? systemCjkFonts = null)
    {
        var loaded = DefaultFonts.Load(contentRoot, systemCjkFonts: systemCjkFonts);
        foreach (var problem in loaded.Problems)
        {
            Log.Error($"A font cannot be used: {problem}");
        }

        if (!loaded.CanDrawText)
        {
            Log.Error($"No font in \"{Path.Combine(contentRoot, "fonts")}\" can draw text; reinstall the game.");
        }

        return loaded;
    }

    /// <summary>Makes the fonts the labels' default and names the bad ones on screen; false when no font can draw text.</summary>
    public static bool Install(LoadedFonts loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        if (loaded.Fonts is not { } fonts)
        {
            return false;
        }

        Label.DefaultLayouter = new FontTextLayouter(new TextLayoutEngine(fonts));
        if (loaded.Problems.Count > 0)
        {
            FontProblemStrip.Show(loaded.Problems);
        }

        return true;
    }
}
