namespace Tessamoor.Game.Level;

/// <summary>One broken invariant of a level's data.</summary>
public sealed record LevelProblem(string LevelId, string Message)
{
    public override string ToString() => $"level {LevelId}: {Message}";
}
