namespace Tessamoor.Services.Faults;

/// <summary>
/// Per-endpoint switches that make the servers fail or hang on purpose, so the game's
/// failure paths can be tested. Safe to change from any thread while requests run.
/// </summary>
public sealed class FaultSwitches
{
    private readonly int[] _modes = new int[Enum.GetValues<ServiceEndpoint>().Length];

    /// <summary>The current mode of <paramref name="endpoint"/>.</summary>
    public FaultMode this[ServiceEndpoint endpoint]
    {
        get => (FaultMode)Volatile.Read(ref _modes[IndexOf(endpoint)]);
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown fault mode.");
            }

            Volatile.Write(ref _modes[IndexOf(endpoint)], (int)value);
        }
    }

    /// <summary>Turns every switch back to <see cref="FaultMode.None"/>.</summary>
    public void Reset()
    {
        for (var i = 0; i < _modes.Length; i++)
        {
            Volatile.Write(ref _modes[i], (int)FaultMode.None);
        }
    }

    private int IndexOf(ServiceEndpoint endpoint)
    {
        var index = (int)endpoint;
        if (index < 0 || index >= _modes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(endpoint), endpoint, "Unknown endpoint.");
        }

        return index;
    }
}
