/*
 * Tests the synthetic dialogue voices by measuring the rendered samples. Voice builds a clip the
 * way the tests need it, from a speaker, a line id and a plan timed by the visible characters and
 * the default text speed. Rms measures loudness, Syllables counts onsets from it, and MedianPitch
 * passes the clip to the Pitch tracker. From these the tests check repeatability, length, pauses,
 * the speakers' pitch order and their pace.
 */
using Tessamoor.Engine.Text;
using Tessamoor.Game.Mls;
using Tessamoor.SoundSynth.Speech;

namespace Tessamoor.SoundSynth.Tests.Speech;

public sealed class BabbleTests
{
    private const string Line = "外婆，你看！钟楼上那只风筝，是不是你年轻时放的？";

    private static float[] Voice(string speaker, string lineId, string text = Line) =>
        Babble.Render(SpeakerVoice.For(speaker, out _), lineId, LinePlan.Of(text, RichTextTyping.CountVisible(text), MLSController.DefaultTextSpeed));

    private static double MedianPitch(string speaker, string lineId) => Pitch.Median(Pitch.Frames(Voice(speaker, lineId), Babble.SampleRate));

    /// <summary>
    /// Both ids are rendered with the same text, so the clips have equal lengths and only the line
    /// id can make their samples differ.
    /// </summary>
    [Fact]
    public void A_line_sounds_the_same_on_every_run_and_another_line_of_the_same_speaker_does_not()
    {
        var once = Voice("grandma", "lv3.dlg.s2.1");
        var again = Voice("grandma", "lv3.dlg.s2.1");
        var other = Voice("grandma", "lv3.dlg.s2.3");

        Assert.Equal(once, again);
        Assert.Equal(once.Length, other.Length);
        Assert.NotEqual(once, other);
    }

    /// <summary>
    /// The length follows the count of visible characters, not the string's length, which matters
    /// for the line with colour tags. A line of punctuation alone must still fill its time.
    /// </summary>
    [Theory]
    [InlineData("好。")]
    [InlineData("钟声在雾里回荡，一下，又一下。")]
    [InlineData("<color=#c33>红</color>灯笼亮了")]
    [InlineData("……")]
    public void The_voice_lasts_exactly_as_long_as_its_line_takes_to_type(string text)
    {
        var seconds = RichTextTyping.CountVisible(text) / (double)MLSController.DefaultTextSpeed;

        var samples = Voice("zhixia", "lv9.dlg.s1.1", text);

        Assert.Equal(Math.Round(seconds * Babble.SampleRate), samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void The_babble_stops_for_a_comma_and_is_silent_in_the_last_moment_of_the_line()
    {
        // Three syllables, a comma, three syllables, a full stop: the fourth character's time is a pause.
        const string text = "看那边，快来。";
        var samples = Voice("aqing", "lv5.dlg.s1.2", text);
        // Samples per typed character; character n, counted from zero, occupies the samples from n
        // to n + 1 slots.
        var slot = Babble.SampleRate / MLSController.DefaultTextSpeed;

        var talking = Rms(samples, 0, (int)(3 * slot));
        // The comma is character 3, so its time runs from slot 3 to slot 4. Starting at 3.45 lets
        // the third syllable die away, and stopping at 3.9 keeps clear of the next one.
        var comma = Rms(samples, (int)(3.45 * slot), (int)(3.9 * slot));
        var end = Rms(samples, samples.Length - (int)(0.01 * Babble.SampleRate), samples.Length);

        Assert.True(comma < 0.1 * talking, $"the comma is not a pause: {comma} against {talking}");
        Assert.True(end < 0.05 * talking, $"the voice runs on past the typing: {end} against {talking}");
    }

    [Fact]
    public void Speakers_are_told_apart_by_pitch_and_a_speakers_lines_keep_one_voice()
    {
        string[] lines = ["lv2.dlg.s1.1", "lv4.dlg.s2.2", "lv7.dlg.s1.3", "lv9.dlg.s2.4"];
        // Lowest to highest, as the cast is drawn: the bell-caster, the mapmaker, grandma, Zhixia, A-Qing, Doudou.
        string[] cast = ["laomo", "luyuan", "grandma", "zhixia", "aqing", "doudou"];
        var pitches = cast.ToDictionary(s => s, s => lines.Select(l => MedianPitch(s, l)).ToList());

        // Comparing neighbours is enough: if each speaker's highest line lies below the next
        // speaker's lowest, no two speakers in the list overlap.
        for (var i = 1; i < cast.Length; i++)
        {
            var lower = pitches[cast[i - 1]];
            var higher = pitches[cast[i]];
            Assert.True(lower.Max() < higher.Min(), $"{cast[i - 1]} ({string.Join(", ", lower.Select(p => p.ToString("0")))} Hz) overlaps {cast[i]} ({string.Join(", ", higher.Select(p => p.ToString("0")))} Hz)");
        }

        foreach (var (speaker, own) in pitches)
        {
            // One voice: every line within a few semitones of the speaker's own centre.
            var centre = SpeakerVoice.Cast[speaker].PitchHz;
            // Twelve semitones make an octave, so four either way is a factor of about 1.26: a
            // centre of 200 Hz allows roughly 159 to 252 Hz.
            Assert.All(own, p => Assert.InRange(12 * Math.Log2(p / centre), -4.0, 4.0));
        }
    }

    [Fact]
    public void Grandma_talks_slower_than_doudou()
    {
        // Both clips carry the same text and so last equally long, which lets the syllable counts
        // stand for speed.
        var grandma = Syllables(Voice("grandma", "lv3.dlg.s2.1"));
        var doudou = Syllables(Voice("doudou", "lv3.dlg.s2.1"));

        Assert.True(doudou > 1.4 * grandma, $"doudou {doudou} syllables, grandma {grandma}");
    }

    [Fact]
    public void A_speaker_nobody_has_voiced_gets_a_voice_of_its_own_that_is_always_the_same()
    {
        var first = SpeakerVoice.For("teacher", out var known);
        var again = SpeakerVoice.For("teacher", out _);
        var other = SpeakerVoice.For("postmaster", out _);

        Assert.False(known);
        Assert.Equal(first, again);
        Assert.NotEqual(first.PitchHz, other.PitchHz);
        // Finding any pitched frame shows that the voice made up for an unlisted speaker really
        // sounds, and is not silence or noise.
        Assert.NotEmpty(Pitch.Frames(Voice("teacher", "lv12.dlg.s1.1"), Babble.SampleRate));
    }

    private static double Rms(float[] samples, int from, int to)
    {
        var sum = 0d;
        for (var i = from; i < to; i++)
        {
            sum += samples[i] * (double)samples[i];
        }

        // The floor of 1 makes an empty range give 0 instead of dividing by zero.
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    // Syllable onsets: the 10 ms loudness rising past a third of the loudest after falling below a sixth.
    private static int Syllables(float[] samples)
    {
        var window = Babble.SampleRate / 100;
        var levels = new List<double>();
        for (var i = 0; i + window <= samples.Length; i += window)
        {
            levels.Add(Rms(samples, i, i + window));
        }

        var high = levels.Max() / 3;
        var low = levels.Max() / 6;
        var count = 0;
        // Two thresholds keep a wobble from counting twice. If the loudest window is 0.6, the
        // limits are 0.2 and 0.1: levels 0.3, 0.15, 0.3 are one syllable, but 0.3, 0.05, 0.3 are
        // two. Starting quiet lets a clip that opens loud count its first syllable.
        var quiet = true;
        foreach (var level in levels)
        {
            if (quiet && level >= high)
            {
                count++;
                quiet = false;
            }
            else if (level < low)
            {
                quiet = true;
            }
        }

        return count;
    }
}
