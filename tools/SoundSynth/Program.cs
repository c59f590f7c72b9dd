using Tessamoor.Engine.Audio;
using Tessamoor.SoundSynth;

// Writes the game's sounds into content/Assets/Sound/Clips (or the folder given). The same files come out on every run.
var output = args.Length > 0 ? args[0] : FindSoundsFolder(Directory.GetCurrentDirectory());
if (output is null)
{
    Console.Error.WriteLine("No output folder given and no Tessamoor.slnx found above the current folder.");
    return 1;
}

Directory.CreateDirectory(output);
long total = 0;
foreach (var entry in Catalogue.All)
{
    var samples = Master.Finish(entry.Render(), entry.Peak, fadeEdges: !entry.Loops);
    var path = Path.Combine(output, entry.File);
    using (var file = File.Create(path))
    {
        WavWriter.Write(file, samples, channels: 1, Track.SampleRate);
    }

    var bytes = new FileInfo(path).Length;
    total += bytes;
    Console.WriteLine($"{entry.Id}  {entry.File,-28} {samples.Length / (double)Track.SampleRate,6:0.00} s  {bytes / 1024,6} KiB");
}

Console.WriteLine($"{Catalogue.All.Length} files, {total / 1024} KiB");
return 0;

static string? FindSoundsFolder(string start)
{
    for (var directory = new DirectoryInfo(start); directory is not null; directory = directory.Parent)
    {
        if (File.Exists(Path.Combine(directory.FullName, "Tessamoor.slnx")))
        {
            return Path.Combine(directory.FullName, "content", "Assets", "Sound", "Clips");
        }
    }

    return null;
}
