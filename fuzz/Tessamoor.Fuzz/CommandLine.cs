/*
 * Turns the program's arguments into one immutable record that Program then acts on. The first
 * argument is the command, options replace defaults by copying the record, and what matches no
 * option is collected in order in Targets. Parse does not check whether an option suits the
 * command; Program looks for what each command needs.
 */
namespace Tessamoor.Fuzz;

/// <summary>
/// Targets holds more than target names: for replay it is a target followed by input files, and for
/// open-save it is the save file.
/// </summary>
internal sealed record CommandLine(string Command, List<string> Targets, int Runs, int Seed, int HangSeconds, string Findings, string? Root, string? Output, string? Password)
{
    public const int DefaultRuns = 2000;

    public const string Usage = """
        usage: Tessamoor.Fuzz list
               Tessamoor.Fuzz check [--runs N] [--seed S] [--hang SECONDS] [--findings DIR] [--root CHECKOUT] [target...]
               Tessamoor.Fuzz seeds <target> --out DIR [--root CHECKOUT]
               Tessamoor.Fuzz afl <target>          (under afl-fuzz, after instrumenting with sharpfuzz)
               Tessamoor.Fuzz libfuzzer <target>    (under the libfuzzer-dotnet driver)
               Tessamoor.Fuzz replay <target> FILE...
               Tessamoor.Fuzz open-save SAVEFILE --out FILE [--password P]   (a save's decrypted content, as a seed)
        """;

    public static CommandLine Parse(string[] args)
    {
        // With no arguments the command is "help", which Program answers with the usage text.
        var result = new CommandLine(args.Length > 0 ? args[0] : "help", [], DefaultRuns, 1, 10, Path.Combine(Path.GetTempPath(), "tessamoor-fuzz-findings"), null, null, null);
        for (var i = 1; i < args.Length; i++)
        {
            // Advances i, so the loop does not see the value again as an argument: for "--runs 50"
            // it returns "50" and the next pass starts after it. At the end of the array i stays
            // put, and the error names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            result = args[i] switch
            {
                "--runs" => result with { Runs = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture) },
                "--seed" => result with { Seed = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture) },
                "--hang" => result with { HangSeconds = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture) },
                "--findings" => result with { Findings = Value() },
                "--root" => result with { Root = Value() },
                "--out" => result with { Output = Value() },
                "--password" => result with { Password = Value() },
                _ => result with { Targets = [.. result.Targets, args[i]] },
            };
        }

        return result;
    }
}
