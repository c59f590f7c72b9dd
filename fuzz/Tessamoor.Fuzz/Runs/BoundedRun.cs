using System.Diagnostics;

namespace Tessamoor.Fuzz.Runs;

/// <summary>
/// The check CI runs: every target over each of its seeds, then a fixed number of seeded mutations of them. Any
/// exception that escapes a reader is a finding; its input is written out to be replayed. An input that runs
/// longer than the hang limit ends the run at once, since a hung reader cannot be interrupted.
/// </summary>
internal sealed class BoundedRun(SourceTree tree, int mutations, int seed, string findingsFolder, TimeSpan hangLimit)
{
    // Larger inputs only slow the run; every seed is well below this.
    private const int MaxInputBytes = 256 * 1024;

    private readonly Dictionary<string, (int Count, string Example)> _findings = new(StringComparer.Ordinal);

    /// <summary>Runs the targets; returns the number of distinct findings (exception type and throwing method).</summary>
    public int Run(IEnumerable<FuzzTarget> targets)
    {
        using var watchdog = new Watchdog(hangLimit, findingsFolder);
        foreach (var target in targets)
        {
            var seeds = target.Seeds(tree).ToList();
            if (seeds.Count == 0)
            {
                Console.WriteLine($"{target.Name}: no seeds found under {tree.Root}");
                _findings[$"{target.Name}: no seeds"] = (1, string.Empty);
                continue;
            }

            var timer = Stopwatch.StartNew();
            foreach (var s in seeds)
            {
                RunOne(target, s.Name, s.Bytes, watchdog);
            }

            var mutator = new Mutator(HashCode.Combine(seed, StableHash(target.Name)));
            var random = new Random(seed);
            for (var i = 0; i < mutations; i++)
            {
                var baseSeed = seeds[random.Next(seeds.Count)];
                var other = seeds[random.Next(seeds.Count)];
                RunOne(target, $"{baseSeed.Name} mutation {i}", mutator.Mutate(baseSeed.Bytes, other.Bytes, MaxInputBytes), watchdog);
            }

            Console.WriteLine($"{target.Name}: {seeds.Count} seeds and {mutations} mutations in {timer.Elapsed.TotalSeconds:0.0} s");
        }

        foreach (var (finding, (count, example)) in _findings)
        {
            Console.WriteLine($"FINDING ({count}x): {finding}{(example.Length > 0 ? $"\n  input: {example}" : string.Empty)}");
        }

        return _findings.Count;
    }

    private void RunOne(FuzzTarget target, string name, byte[] input, Watchdog watchdog)
    {
        watchdog.Start(target.Name, name, input);
        try
        {
            target.Run(input);
        }
        catch (Exception ex)
        {
            var where = ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "(no stack)";
            var key = $"{target.Name}: {ex.GetType().FullName} {where}";
            if (_findings.TryGetValue(key, out var seen))
            {
                _findings[key] = (seen.Count + 1, seen.Example);
            }
            else
            {
                Directory.CreateDirectory(findingsFolder);
                var file = Path.Combine(findingsFolder, $"{target.Name}-{_findings.Count + 1}.bin");
                File.WriteAllBytes(file, input);
                Console.WriteLine($"{target.Name}: {name} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                _findings[key] = (1, file);
            }
        }
        finally
        {
            watchdog.Stop();
        }
    }

    // string.GetHashCode differs between processes; the run must not.
    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text)
        {
            hash = unchecked((hash * 31) + c);
        }

        return hash;
    }
}
