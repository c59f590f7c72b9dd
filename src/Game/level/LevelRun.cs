using Tessamoor.Game.Core;

namespace Tessamoor.Game.Level;

/// <summary>What the level manager keeps for a whole run beside the level being played, on the run's loop services.</summary>
public sealed class LevelRun
{
    /// <summary>The file and rule that stopped the last level entry; null once a level is entered again.</summary>
    public ContentError? BuildFailure { get; set; }

    /// <summary>A level entry backed out because of a broken file.</summary>
    public event Action<LevelInfo, ContentError>? BuildFailed;

    /// <summary>A list the tap checks fill and empty again, so a tap allocates none.</summary>
    public List<Engine.Events.RaycastResult> Hits { get; } = [];

    public void RaiseBuildFailed(LevelInfo level, ContentError error) => BuildFailed?.Invoke(level, error);
}
