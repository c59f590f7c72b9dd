/*
 * Runs a private PostgreSQL server for database tests: `initdb` creates the cluster, `pg_ctl`
 * starts and stops it, and both go through `RunAsync`. xUnit awaits `InitializeAsync` before the
 * tests that share the fixture and `DisposeAsync` after them; in between, `NewDatabaseAsync` gives
 * a test its own database. `Unavailable` is worked out once and read in two places: the attribute
 * skips the tests, and the fixture starts nothing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tessamoor.Services.Tests.Support;

/// <summary>
/// A PostgreSQL server of its own in a temporary folder, on a free loopback port, when the machine has the server
/// programs (initdb, pg_ctl). As root they run as the "postgres" user, since the server refuses to run as root.
/// </summary>
public sealed class ThrowawayPostgres : IAsyncLifetime
{
    private const string User = "tessamoor";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-pg-" + Guid.NewGuid().ToString("N"));
    private string? _binaries;
    private bool _started;

    /// <summary>Why the server cannot run here; null when it can.</summary>
    public static string? Unavailable { get; } = FindBinaries() is null
        ? "PostgreSQL's server programs (initdb, pg_ctl) are not installed (apt-get install postgresql)."
        : IsRoot && !File.Exists("/usr/sbin/runuser") ? "Running as root without runuser to start PostgreSQL as another user." : null;

    /// <summary>
    /// Empty until the server accepts connections, and still empty when the tests are skipped.
    /// </summary>
    public string ConnectionString { get; private set; } = string.Empty;

    public async Task InitializeAsync()
    {
        if (Unavailable is not null)
        {
            return;
        }

        _binaries = FindBinaries()!;
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(_folder);
        // The folder was just created by root, but `initdb` runs as "postgres" and must create
        // `data` inside it. Only root may give a folder away, hence `asPostgres: false`.
        if (IsRoot)
        {
            await RunAsync("chown", ["postgres", _folder], asPostgres: false);
        }

        var port = FreePort();
        await RunAsync(Path.Combine(_binaries, "initdb"), ["-D", data, "-U", User, "-A", "trust", "--no-sync", "-E", "UTF8"]);
        // `-w` waits up to 60 seconds for the server to be ready, so the connection string works
        // as soon as it is set. `-k` puts the Unix socket in the server's own folder, and
        // `fsync=off` trades crash safety for speed on data that is deleted anyway.
        await RunAsync(Path.Combine(_binaries, "pg_ctl"), [
            "-D", data, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60",
            "-o", $"-p {port} -c listen_addresses=127.0.0.1 -k {_folder} -c fsync=off", "start"]);
        _started = true;
        ConnectionString = $"Host=127.0.0.1;Port={port};Username={User};Database=postgres;Pooling=false";
    }

    /// <summary>A fresh, empty database on the server, for one test; its connection string.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        // The leading "t_" matters: an unquoted SQL name cannot start with a digit, as a GUID may.
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new Npgsql.NpgsqlConnection(ConnectionString))
        {
            await connection.OpenAsync();
            // The name is made here, never taken from input; a database name cannot be a parameter.
            await using var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }

        return new Npgsql.NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ConnectionString;
    }

    public async Task DisposeAsync()
    {
        // False when the tests were skipped or an earlier step threw; there is then no server for
        // `pg_ctl` to stop. The stop comes before the delete, as a running server still uses the
        // folder.
        if (_started)
        {
            await RunAsync(Path.Combine(_binaries!, "pg_ctl"), ["-D", Path.Combine(_folder, "data"), "-m", "immediate", "stop"]);
        }

        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static string? FindBinaries()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .FirstOrDefault(dir => File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")));
        if (onPath is not null)
        {
            return onPath;
        }

        // Debian keeps these programs in a folder per version, off PATH. The last in text order
        // wins, so 16 is taken over 15.
        const string debian = "/usr/lib/postgresql";
        return Directory.Exists(debian)
            ? Directory.EnumerateDirectories(debian).Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).Order().LastOrDefault()
            : null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task RunAsync(string program, IReadOnlyList<string> args, bool asPostgres = true)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asPostgres && IsRoot)
        {
            // "--" ends runuser's own options, so that flags such as `-D` reach the program.
            start.FileName = "/usr/sbin/runuser";
            foreach (var a in new[] { "-u", "postgres", "--", program })
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = program;
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained while the program runs; a full one would block it and the wait
        // would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {await output} {await error}");
        }
    }
}

/// <summary>A test that needs PostgreSQL's server programs; skipped, saying why, without them.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (ThrowawayPostgres.Unavailable is { } why)
        {
            Skip = why;
        }
    }
}
