/*
 * Checks the length of each wrapped question line and that taking the breaks out gives the input
 * back.
 */
using Tessamoor.Game.Level;

namespace Tessamoor.Game.Tests.Level.UI;

public sealed class QuestionTextWrapTests
{
    /// <summary>
    /// 35 leaves 19 after the first 16, still over 18, so it is cut again; 34 leaves 18, which
    /// fits.
    /// </summary>
    [Theory]
    [InlineData(18, new[] { 18 })]
    [InlineData(19, new[] { 16, 3 })]
    [InlineData(34, new[] { 16, 18 })]
    [InlineData(35, new[] { 16, 16, 3 })]
    [InlineData(0, new[] { 0 })]
    public void Question_lines_hold_16_characters_and_the_last_up_to_18(int length, int[] lines)
    {
        var text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('甲' + i)));

        var wrapped = QuestionTextWrap.Wrap(text);

        Assert.Equal(lines, wrapped.Split('\n').Select(l => l.Length));
        Assert.Equal(text, wrapped.Replace("\n", string.Empty, StringComparison.Ordinal));
    }
}
