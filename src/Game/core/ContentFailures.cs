using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Core;

/// <summary>
/// Where a content file that broke a rule is told: before the start screen is ready it stops the start-up (the
/// error screen, exit code 4); after, whoever is waiting for the file (a level being entered) hears of it and backs
/// out with a notice, since the rest of the game still works.
/// </summary>
public static class ContentFailures
{
    static ContentFailures()
    {
        StaticState.Register(nameof(ContentFailures), static () => LateHandler = null);
    }

    /// <summary>Takes a broken file met after start-up and says whether it backed out of what needed it.</summary>
    public static Func<ContentError, bool>? LateHandler { get; set; }

    public static void Report(ContentError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!GameManager.IsInitFinished)
        {
            StartupFailure.Report(error);
            return;
        }

        // Nothing that can back out was waiting: the game cannot go on without the file.
        if (LateHandler?.Invoke(error) != true)
        {
            StartupFailure.Report(error);
        }
    }
}
