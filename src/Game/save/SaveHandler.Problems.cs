using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Save;

public static partial class SaveHandler
{
    /// <summary>What keeps the store from its file now; null while saving works.</summary>
    public static SaveProblem? Problem { get; private set; }

    /// <summary>Raised when <see cref="Problem"/> changes, with the new problem or null once saving works again.</summary>
    public static event Action<SaveProblem?>? ProblemChanged;

    /// <summary>True when this run never writes the file (it exists but could not be opened).</summary>
    public static bool WritesBlocked => writesBlocked;

    private static void Report(SaveProblem? problem)
    {
        if (problem is not null)
        {
            Log.Error(problem.Cause);
        }

        Problem = problem;
        ProblemChanged?.Invoke(problem);
    }
}
