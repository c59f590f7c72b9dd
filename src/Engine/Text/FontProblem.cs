namespace Tessamoor.Engine.Text;

/// <summary>One shipped font that cannot be used as it is: the file under <c>fonts/</c> and why.</summary>
public sealed record FontProblem(string FileName, string Reason)
{
    /// <summary>The face drawing this font's text instead, or null when there is none.</summary>
    public string? Fallback { get; init; }

    public override string ToString() => Fallback is null
        ? $"fonts/{FileName}: {Reason}; no other font can stand in for it."
        : $"fonts/{FileName}: {Reason}; {Fallback} is used instead.";
}
