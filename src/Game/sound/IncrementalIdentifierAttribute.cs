namespace Tessamoor.Game.Sound;

/// <summary>
/// Marks a numeric id that content counts up: the first entry takes <see cref="Start"/>, each new entry the number
/// after the highest so far, and no number is reused or renumbered (the game plays some sounds by number). Nothing
/// reads it at run time; the content tools and checks do.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class IncrementalIdentifierAttribute(IncrementalIdentifierType type, long start) : Attribute
{
    public IncrementalIdentifierType Type { get; } = type;

    public long Start { get; } = start;

    /// <summary>The id a new entry takes after <paramref name="existing"/>.</summary>
    public long Next(IEnumerable<long> existing)
    {
        ArgumentNullException.ThrowIfNull(existing);
        var highest = Start - 1;
        foreach (var id in existing)
        {
            highest = Math.Max(highest, id);
        }

        return highest + 1;
    }
}
