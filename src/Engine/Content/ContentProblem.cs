namespace Tessamoor.Engine.Content;

/// <summary>One thing wrong with a content file: which file, where inside the document, and what.</summary>
public sealed record ContentProblem(string File, string DocumentPath, string Message)
{
    public override string ToString() => DocumentPath.Length == 0 ? $"{File}: {Message}" : $"{File} at {DocumentPath}: {Message}";
}
