using System.Text.RegularExpressions;

namespace Tessamoor.Game.Level;

/// <summary>
/// Where a dialogue line's made voice lives: one clip per line, named after the level and the line's text id. The
/// sound tool writes them there and the level importer picks them up for lines that name no voice of their own.
/// </summary>
public static partial class DialogueVoices
{
    public const string Root = "Assets/Sound/Voices";

    /// <summary>Whether <paramref name="name"/> may name a folder or file here: letters, digits, dots, dashes, underscores.</summary>
    public static bool IsSafeName(string name) => name is not null && SafeName().IsMatch(name);

    /// <summary>The content key of the voice of line <paramref name="textId"/> of level <paramref name="levelId"/>.</summary>
    public static string Key(string levelId, string textId)
    {
        if (!IsSafeName(levelId) || !IsSafeName(textId))
        {
            throw new ArgumentException($"\"{levelId}/{textId}\" cannot name a voice file: use letters, digits, '.', '-' and '_' only.");
        }

        return $"{Root}/{levelId}/{textId}.ogg";
    }

    [GeneratedRegex(@"^(?!\.)[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex SafeName();
}
