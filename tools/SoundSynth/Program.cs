/*
 * Renders each Catalogue entry to an Ogg file, then has VoiceFiles write the voices for the lines
 * that DialogueSource reads. A clip passes from its Render function through Master.Finish to
 * OggEncoder.Encode. With --voices the clips are skipped and only the second step runs. A
 * VoiceSourceException ends the run with NotThere, while bad options or a missing content folder
 * give BadOptions.
 */
using Tessamoor.Contracts;
using Tessamoor.Engine.Audio;
using Tessamoor.SoundSynth;
using Tessamoor.SoundSynth.Speech;

// Writes the game's sounds into content/Assets/Sound/Clips and a voice for every dialogue line into
// content/Assets/Sound/Voices. The same files come out on every run.
string? contentRoot = null;
var voicesOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--voices":
            voicesOnly = true;
            break;
        // The guard sends a trailing --content without a value to the usage message; the increment
        // consumes the value, so the loop does not read it as an option.
        case "--content" when i + 1 < args.Length:
            contentRoot = Path.GetFullPath(args[++i]);
            break;
        default:
            Console.Error.WriteLine("Usage: soundsynth [--voices] [--content <content folder>]; without --content, run inside the repository.");
            return (int)ExitCode.BadOptions;
    }
}

contentRoot ??= FindContentRoot(Directory.GetCurrentDirectory());
if (contentRoot is null || !Directory.Exists(contentRoot))
{
    Console.Error.WriteLine("No content folder given and no Tessamoor.slnx found above the current folder.");
    return (int)ExitCode.BadOptions;
}

if (!voicesOnly)
{
    WriteClips(Path.Combine(contentRoot, "Assets", "Sound", "Clips"));
}

// The clips are already on disk by now, so a failure here leaves them in place.
try
{
    var lines = DialogueSource.Read(contentRoot, Warn);
    var summary = VoiceFiles.Write(contentRoot, lines, Warn);
    Console.WriteLine($"Voices: {summary.Lines} lines, {summary.Written} written, {summary.Removed} removed, {summary.Seconds:0} s, {summary.Bytes / 1024} KiB");
    return (int)ExitCode.Done;
}
catch (VoiceSourceException ex)
{
    Console.Error.WriteLine($"Voices not made: {ex.Message}");
    return (int)ExitCode.NotThere;
}

static void Warn(string message) => Console.Error.WriteLine($"warning: {message}");

static void WriteClips(string output)
{
    Directory.CreateDirectory(output);
    long total = 0;
    foreach (var entry in Catalogue.All)
    {
        // Looping tracks keep their edges: their tails are mixed over the start, and a fade would
        // be heard as a dip at each repeat.
        var samples = Master.Finish(entry.Render(), entry.Peak, fadeEdges: !entry.Loops);
        var path = Path.Combine(output, entry.File);
        File.WriteAllBytes(path, OggEncoder.Encode(samples, channels: 1, Track.SampleRate));

        var bytes = new FileInfo(path).Length;
        total += bytes;
        // With one channel, the sample count over the rate is the length in seconds.
        Console.WriteLine($"{entry.Id}  {entry.File,-28} {samples.Length / (double)Track.SampleRate,6:0.00} s  {bytes / 1024,6} KiB");
    }

    // Bytes are summed before dividing, so rounding happens once: two files of 1,500 bytes show 1
    // KiB each but 2 KiB in total.
    Console.WriteLine($"{Catalogue.All.Length} files, {total / 1024} KiB");
}

static string? FindContentRoot(string start)
{
    for (var directory = new DirectoryInfo(start); directory is not null; directory = directory.Parent)
    {
        if (File.Exists(Path.Combine(directory.FullName, "Tessamoor.slnx")))
        {
            // The path is returned unchecked; the caller tests that the folder exists.
            return Path.Combine(directory.FullName, "content");
        }
    }

    return null;
}
