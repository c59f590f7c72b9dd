/*
 * Checks how DialogueInfo reads a text: a pair such as (12,Key_3) gives an avatar index and a text
 * ID, and a text without one throws FormatException.
 */
using Tessamoor.Game.Level;

namespace Tessamoor.Game.Tests.Level.Data;

public sealed class DialogueInfoTests
{
    [Theory]
    [InlineData("(12,Key_3)", 12, "Key_3")]
    [InlineData("say (3,lv1_a) then (4,lv1_b)", 3, "lv1_a")]
    [InlineData("(0,x)", 0, "x")]
    public void A_line_is_read_from_the_first_parenthesised_pair(string text, int avatar, string content)
    {
        var line = new DialogueInfo(text);

        Assert.Equal(avatar, line.AvatarIndex);
        Assert.Equal(content, line.DialogueContent.ID);
    }

    /// <summary>
    /// A minus sign, a space inside the key or a missing comma is enough to spoil the pair.
    /// </summary>
    [Theory]
    [InlineData("Key_3")]
    [InlineData("")]
    [InlineData("(12 Key_3)")]
    [InlineData("(x,Key_3)")]
    [InlineData("(-1,Key_3)")]
    [InlineData("(12,Key 3)")]
    public void A_text_without_the_pair_is_rejected_by_the_number_parse(string text) =>
        Assert.Throws<FormatException>(() => new DialogueInfo(text));
}
