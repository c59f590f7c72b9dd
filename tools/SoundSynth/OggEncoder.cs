using System.Diagnostics;
using Tessamoor.Engine.Audio;

namespace Tessamoor.SoundSynth;

/// <summary>
/// Encodes the tool's samples as Ogg Vorbis through the Xiph encoder (oggenc, from vorbis-tools), which the game's
/// audio decodes as it plays. The stream's serial number is fixed, so the same samples always give the same file and
/// only changed sounds are written again.
/// </summary>
public static class OggEncoder
{
    /// <summary>Vorbis quality 0..10: 3 keeps synthesized voices and music clean at a tenth of their WAV size.</summary>
    public const int Quality = 3;

    public static string? Missing { get; } = FindMissing();

    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int frequency)
    {
        if (Missing is { } missing)
            throw new InvalidOperationException(missing);
        using var wav = new MemoryStream();
        WavWriter.Write(wav, samples, channels, frequency);
        var start = new ProcessStartInfo("oggenc") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--quiet", "--quality", Quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "--serial", "1", "--output", "-", "-" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("oggenc did not start.");
        using var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardInput.BaseStream.Write(wav.GetBuffer().AsSpan(0, (int)wav.Length));
        process.StandardInput.Close();
        copy.GetAwaiter().GetResult();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"oggenc failed ({process.ExitCode}): {errors.GetAwaiter().GetResult()}");
        return output.ToArray();
    }

    private static string? FindMissing()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && (File.Exists(Path.Combine(folder, "oggenc")) || File.Exists(Path.Combine(folder, "oggenc.exe"))))
                return null;
        }

        return "The sound tool writes Ogg Vorbis through oggenc, which is not installed (apt-get install vorbis-tools).";
    }
}
