using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Core;

/// <summary>
/// The content error that stopped the start-up, if any: logged once, shown on the error screen, and turned into the
/// program's exit code. Only the first one is kept: the rest usually follow from it.
/// </summary>
public static class StartupFailure
{
    static StartupFailure()
    {
        StaticState.Register(nameof(StartupFailure), static () =>
        {
            Current = null;
            Reported = null;
        });
    }

    public static ContentError? Current { get; private set; }

    public static event Action<ContentError>? Reported;

    public static void Report(ContentError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (Current is not null)
        {
            return;
        }

        Current = error;
        Log.Error($"The game cannot start: {error}");
        Reported?.Invoke(error);
    }
}
