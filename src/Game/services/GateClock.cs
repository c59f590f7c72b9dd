namespace Tessamoor.Game.Services;

/// <summary>
/// The game's clock as the real-name gate reads it. Temporary: it gives way to the stats manager's clock once that
/// exists; until then the host sets it.
/// </summary>
public static class GateClock
{
    private static readonly Func<DateTime> Unset = () => throw new InvalidOperationException("The game's clock is not set.");

    static GateClock()
    {
        Engine.Core.StaticState.Register(nameof(GateClock), () => Now = Unset);
    }

    public static Func<DateTime> Now { get; set; } = Unset;
}
