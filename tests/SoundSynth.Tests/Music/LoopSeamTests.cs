/*
 * Tests that looping sounds repeat without an audible click and still match what the tool renders.
 * Each looping catalogue entry is one case: its shipped file is decoded, its seam measured by
 * `Seamless`, and its samples compared with a fresh render. A deliberately broken tone shows that
 * `Seamless` can fail.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Text;

namespace Tessamoor.SoundSynth.Tests.Music;

public sealed class LoopSeamTests
{
    private static readonly string ClipsFolder = Path.Combine(ContentRoot.Find(AppContext.BaseDirectory)!, "Assets", "Sound", "Clips");

    public static TheoryData<string> Beds => [.. Catalogue.All.Where(e => e.Loops).Select(e => e.File)];

    [Theory]
    [MemberData(nameof(Beds))]
    public void A_shipped_bed_loops_without_a_click_and_is_what_the_tool_makes(string file)
    {
        var entry = Catalogue.All.Single(e => e.File == file);
        var shipped = ShippedSound.Decode(Path.Combine(ClipsFolder, file));

        var (ok, why) = Seamless(shipped);

        Assert.True(ok, $"{file}: {why}");
        var difference = ShippedSound.Difference(shipped, Master.Finish(entry.Render(), entry.Peak, fadeEdges: false));
        Assert.True(difference is null, $"{file} is not what the tool makes now ({difference}); run the sound tool.");
    }

    [Fact]
    public void A_tone_cut_off_mid_cycle_is_caught_as_a_click()
    {
        // One second at 441.7 Hz ends about 0.7 of the way through a cycle. The last sample is
        // near -11,150 and the first is 0, while neighbouring samples differ by at most about 755.
        var tone = new short[44_100];
        for (var i = 0; i < tone.Length; i++)
        {
            tone[i] = (short)(12_000 * Math.Sin(2 * Math.PI * 441.7 * i / 44_100));
        }

        Assert.False(Seamless(tone).Ok);
    }

    /// <summary>
    /// Played in a loop, the jump from the last sample to the first, and the bend of the wave there, must be no larger
    /// than the largest the music makes anywhere else (its 99.9th percentile), so the seam cannot be heard.
    /// </summary>
    private static (bool Ok, string Why) Seamless(short[] x)
    {
        var n = x.Length;
        var steps = new double[n - 1];
        var bends = new double[n - 2];
        for (var i = 0; i < n - 1; i++)
        {
            steps[i] = Math.Abs(x[i + 1] - x[i]);
        }

        for (var i = 0; i < n - 2; i++)
        {
            // The second difference: 0 for a straight run such as 0, 10, 20, and 20 for the peak
            // 0, 10, 0. At least three samples are needed, or `Percentile` gets an empty array.
            bends[i] = Math.Abs(x[i + 2] - (2.0 * x[i + 1]) + x[i]);
        }

        var stepLimit = Percentile(steps, 0.999);
        var bendLimit = Percentile(bends, 0.999);
        var seam = Math.Abs(x[0] - x[n - 1]);
        // Two triples of samples straddle the seam, one centred on the last sample and one on the
        // first.
        var bendIn = Math.Abs(x[0] - (2.0 * x[n - 1]) + x[n - 2]);
        var bendOut = Math.Abs(x[1] - (2.0 * x[0]) + x[n - 1]);
        var ok = seam <= stepLimit && bendIn <= bendLimit && bendOut <= bendLimit;
        return (ok, $"seam step {seam} (limit {stepLimit}), bends {bendIn} and {bendOut} (limit {bendLimit})");
    }

    private static double Percentile(double[] values, double fraction)
    {
        var sorted = values.Order().ToArray();
        // The index rounds down: of 44,099 steps it takes index 44,053, leaving 45 at or above the
        // limit.
        return sorted[(int)(fraction * (sorted.Length - 1))];
    }
}
