namespace Tessamoor.SoundSynth.Speech;

/// <summary>
/// A speaker's timbre for the babble: where the voice sits and how far it moves, how quickly it talks, the size of
/// the "mouth" (formants scale with it: children high, old men low), and the roughness that makes it a person.
/// </summary>
public sealed record SpeakerVoice(
    string Name,
    double PitchHz,
    double RangeSemitones,
    double SyllablesPerSecond,
    double SyllableSeconds,
    double FormantScale,
    double Breath,
    double Gruff,
    double Jitter,
    double TrembleSemitones,
    double Brightness)
{
    /// <summary>The cast, by avatar file name. Voices sit apart by pitch first, then by pace and colour.</summary>
    public static readonly IReadOnlyDictionary<string, SpeakerVoice> Cast = new Dictionary<string, SpeakerVoice>(StringComparer.Ordinal)
    {
        ["zhixia"] = new("zhixia", 205, 4, 7.5, 0.11, 1.17, 0.08, 0, 0.012, 0, 0.6),
        ["grandma"] = new("grandma", 160, 4, 5.0, 0.15, 1.08, 0.2, 0.06, 0.025, 0.3, 0.4),
        ["laomo"] = new("laomo", 92, 3, 5.5, 0.14, 0.94, 0.16, 0.45, 0.03, 0, 0.35),
        ["doudou"] = new("doudou", 350, 6, 9.5, 0.085, 1.32, 0.05, 0, 0.01, 0, 0.7),
        ["aqing"] = new("aqing", 265, 5, 8.5, 0.1, 1.2, 0.06, 0, 0.012, 0, 0.75),
        ["luyuan"] = new("luyuan", 118, 3, 4.8, 0.15, 1.0, 0.22, 0.15, 0.03, 0.25, 0.35),
    };

    /// <summary>
    /// The cast member, or for a speaker nobody has voiced yet a plain voice of its own made from the name, so a new
    /// character is heard at once and always the same.
    /// </summary>
    public static SpeakerVoice For(string speaker, out bool known)
    {
        known = Cast.TryGetValue(speaker, out var voice);
        if (voice is not null)
        {
            return voice;
        }

        var rng = new Rng(LineSeed.Of("speaker:" + speaker));
        return new SpeakerVoice(speaker, 110 + 180 * rng.NextDouble(), 4, 6 + 2 * rng.NextDouble(), 0.12, 1.0 + 0.25 * rng.NextDouble(), 0.1, 0, 0.015, 0, 0.5);
    }
}
