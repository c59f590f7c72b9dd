namespace Tessamoor.Engine.Core;

/// <summary>
/// The one registry of class-wide state. Every holder registers how to reset itself, so a test or a new run in the
/// same process starts from a clean state.
/// </summary>
public static class StaticState
{
    private static readonly List<(string Owner, Action Reset)> Resets = [];
    private static readonly object Gate = new();

    public static void Register(string owner, Action reset)
    {
        lock (Gate)
        {
            Resets.RemoveAll(r => r.Owner == owner);
            Resets.Add((owner, reset));
        }
    }

    public static IReadOnlyList<string> Owners
    {
        get
        {
            lock (Gate)
            {
                return Resets.ConvertAll(r => r.Owner);
            }
        }
    }

    /// <summary>Runs every registered reset in registration order; one failing reset does not stop the others.</summary>
    public static void ResetAll()
    {
        (string Owner, Action Reset)[] snapshot;
        lock (Gate)
        {
            snapshot = [.. Resets];
        }

        List<Exception>? failures = null;
        foreach (var (owner, reset) in snapshot)
        {
            try
            {
                reset();
            }
            catch (Exception ex)
            {
                (failures ??= []).Add(new InvalidOperationException($"Reset of {owner} failed.", ex));
            }
        }

        if (failures is not null)
        {
            throw new AggregateException(failures);
        }
    }
}
