using System.Globalization;
using System.Text.RegularExpressions;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Level;

/// <summary>One dialogue line: who speaks (an index into the level's avatars) and the text.</summary>
[Serializable]
public partial struct DialogueInfo
{
    public int AvatarIndex;
    public MLSID DialogueContent;

    public DialogueInfo(int avatarIndex, MLSID dialogueContent)
    {
        AvatarIndex = avatarIndex;
        DialogueContent = dialogueContent;
    }

    /// <summary>From "(N,KEY)"; a text without that pair fails the integer parse with a <see cref="FormatException"/>.</summary>
    public DialogueInfo(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        AvatarIndex = int.Parse(AvatarPattern().Match(text).Value, NumberStyles.None, CultureInfo.InvariantCulture);
        DialogueContent = new MLSID(ContentPattern().Match(text).Value);
    }

    [GeneratedRegex(@"(?<=\()\d+(?=,\w+\))")]
    private static partial Regex AvatarPattern();

    [GeneratedRegex(@"(?<=\(\d+,)\w+(?=\))")]
    private static partial Regex ContentPattern();
}
