/*
 * Parses the command line and runs one command per process, taking its readers from FuzzTargets.
 * The exit code carries the result: 0 for success, 1 when "check" has findings or "replay" has
 * failures, and 2 when the command is not known. Missing or malformed arguments surface as
 * exceptions, which are not caught here.
 */
using SharpFuzz;
using Tessamoor.Fuzz;
using Tessamoor.Fuzz.Runs;

// Fuzz targets of the readers that take outside input. "check" is the bounded run CI makes; "afl" and "libfuzzer"
// hand one target to an instrumented fuzzer; "replay" runs saved inputs again.
var options = CommandLine.Parse(args);
switch (options.Command)
{
    case "list":
        foreach (var target in FuzzTargets.All)
        {
            Console.WriteLine($"{target.Name,-14} {target.Covers}");
        }

        return 0;

    case "check":
        {
            var tree = SourceTree.Find(options.Root);
            // No names means all targets; otherwise each name is looked up, and an unknown one
            // throws before anything runs.
            var targets = options.Targets.Count == 0 ? FuzzTargets.All : [.. options.Targets.Select(FuzzTargets.Named)];
            var findings = new BoundedRun(tree, options.Runs, options.Seed, options.Findings, TimeSpan.FromSeconds(options.HangSeconds)).Run(targets);
            Console.WriteLine(findings == 0 ? "fuzz check: no findings" : $"fuzz check: {findings} finding(s); inputs in {options.Findings}");
            return findings == 0 ? 0 : 1;
        }

    case "seeds":
        {
            // Single demands exactly one name, so none or several throw.
            var target = FuzzTargets.Named(options.Targets.Single());
            var folder = options.Output ?? throw new ArgumentException("seeds needs --out <folder>.");
            Directory.CreateDirectory(folder);
            var n = 0;
            foreach (var seed in target.Seeds(SourceTree.Find(options.Root)))
            {
                // Files are numbered in the order the target yields its seeds, from seed-000 on.
                // After the loop n is also the number written.
                File.WriteAllBytes(Path.Combine(folder, $"seed-{n++:000}"), seed.Bytes);
            }

            Console.WriteLine($"{n} seeds of {target.Name} written to {folder}");
            return 0;
        }

    case "open-save":
        {
            // Turns a save the game made into a seed of the "save" target: its decrypted content.
            var file = options.Targets.Single();
            var plain = Tessamoor.Engine.Save.SaveFileCipher.Decrypt(File.ReadAllBytes(file), options.Password ?? "Tessamoor", file);
            File.WriteAllBytes(options.Output ?? throw new ArgumentException("open-save needs --out <file>."), plain);
            return 0;
        }

    case "afl":
        {
            var target = FuzzTargets.Named(options.Targets.Single());
            // The target takes a span, so the fuzzer's stream is read to its end first. Exceptions
            // are left to escape, because that is how the fuzzer learns of a crash.
            Fuzzer.OutOfProcess.Run(stream =>
            {
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                target.Run(buffer.ToArray());
            });
            return 0;
        }

    case "libfuzzer":
        {
            var target = FuzzTargets.Named(options.Targets.Single());
            Fuzzer.LibFuzzer.Run(span => target.Run(span));
            return 0;
        }

    case "replay":
        {
            // The first entry is the target and the rest are files; with no files nothing runs and
            // the result is 0.
            var target = FuzzTargets.Named(options.Targets[0]);
            var failed = 0;
            foreach (var file in options.Targets.Skip(1))
            {
                // Each file has its own try, so one failure is counted and printed while the
                // remaining files still run.
                try
                {
                    target.Run(File.ReadAllBytes(file));
                    Console.WriteLine($"{file}: read or rejected as documented");
                }
                catch (Exception ex)
                {
                    failed++;
                    Console.WriteLine($"{file}: {ex}");
                }
            }

            return failed == 0 ? 0 : 1;
        }

    // Reached by "help" as well as by mistyped commands, so both print to the error stream and
    // return 2.
    default:
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
}
