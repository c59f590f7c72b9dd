namespace Tessamoor.Engine.Content;

/// <summary>
/// An object built from content whose values must lie in ranges its code can use. The loader and the validator ask
/// it once its fields are read; each problem fails the document, naming the file and the field.
/// </summary>
public interface IContentRules
{
    /// <summary>Each field (relative to the object's fields) outside its range, and the rule it breaks.</summary>
    IEnumerable<(string Field, string Rule)> ContentProblems();
}
