using System.Text.RegularExpressions;

namespace Tessamoor.SoundSynth.Speech;

/// <summary>
/// Where a line's babble speaks: runs of sounding characters become phrases, timed at the typing speed, so the voice
/// pauses at the commas and stops where the typing stops. Punctuation, quotes and spaces are silent.
/// </summary>
public sealed partial record LinePlan(double Seconds, IReadOnlyList<LinePlan.Phrase> Phrases)
{
    /// <summary>A run of sounding characters: its time span and how it ends (a question rises, an exclamation lifts).</summary>
    public sealed record Phrase(double Start, double End, char EndsWith);

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Tag();

    /// <summary>The plan of <paramref name="text"/> typed at <paramref name="charactersPerSecond"/>; <paramref name="visibleCount"/> is what the label counts.</summary>
    public static LinePlan Of(string text, int visibleCount, double charactersPerSecond)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(charactersPerSecond);
        var seconds = visibleCount / charactersPerSecond;
        var plain = Tag().Replace(text, string.Empty);
        if (plain.Length == 0 || visibleCount == 0)
        {
            return new LinePlan(seconds, []);
        }

        // The label's count is the truth; the plain text only says where the pauses fall.
        var slot = seconds / plain.Length;
        var phrases = new List<Phrase>();
        var start = -1;
        for (var i = 0; i <= plain.Length; i++)
        {
            var sounding = i < plain.Length && char.IsLetterOrDigit(plain[i]);
            if (sounding && start < 0)
            {
                start = i;
            }
            else if (!sounding && start >= 0)
            {
                phrases.Add(new Phrase(start * slot, i * slot, i < plain.Length ? plain[i] : '\0'));
                start = -1;
            }
        }

        return new LinePlan(seconds, phrases);
    }
}
