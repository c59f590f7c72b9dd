using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Hosting;

/// <summary>
/// The standalone services under a flood of idle connections, in a process whose file-descriptor limit is low: before
/// the limits, the process aborted with "Out of memory." once the idle connections took every descriptor.
/// </summary>
public sealed class ConnectionFloodTests
{
    private const int DescriptorLimit = 512;

    [Fact]
    public async Task A_flood_past_the_descriptor_limit_leaves_the_services_up_answering_other_clients_and_cuts_the_idle_connections()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var port = FreePort();
        var dataFolder = TestServices.NewDataFolder();
        var program = Path.Combine(AppContext.BaseDirectory, "Tessamoor.Services.dll");
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The limit is set for the services' process only: the shell lowers it, then becomes the program.
        foreach (var arg in new[]
        {
            "-c", $"ulimit -n {DescriptorLimit} && exec dotnet \"$0\" \"$@\"", program,
            $"--Services:Port={port}", $"--Services:DataFolder={dataFolder}", "--Services:Connections:IdleTimeout=00:00:03",
        })
        {
            start.ArgumentList.Add(arg);
        }

        using var services = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        services.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        services.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        services.BeginOutputReadLine();
        services.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}/");
        try
        {
            Assert.True(await ConnectionFlood.AnswersAsync(address, TimeSpan.FromSeconds(60)), "the services never answered: " + output);

            // One address far past its share, then many addresses together past the descriptor limit.
            using var one = await ConnectionFlood.OpenAsync(address, 700, "127.0.0.2");
            Assert.True(await ConnectionFlood.AnswersAsync(address, TimeSpan.FromSeconds(10)), $"a flood from one address kept others out (opened {one.Opened}, exited {services.HasExited}): {output}");
            using var many = await ConnectionFlood.OpenAsync(address, 150, [.. Enumerable.Range(3, 6).Select(i => $"127.0.0.{i}")]);
            Assert.True(one.Opened + many.Opened > DescriptorLimit, $"only {one.Opened + many.Opened} connections opened");
            Assert.False(services.HasExited, "the services ended under the flood: " + output);

            // Held idle, the flood's connections are cut, and everyone is served again while the flooder holds on.
            Assert.True(await ConnectionFlood.AnswersAsync(address, TimeSpan.FromSeconds(30)), "the services did not answer after the flood: " + output);
            Assert.True(many.ClosedByServer() + one.ClosedByServer() > (one.Opened + many.Opened) / 2, "the idle connections were not cut");
            Assert.False(services.HasExited, "the services ended under the flood: " + output);
            Assert.DoesNotContain("Out of memory", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            if (!services.HasExited)
            {
                services.Kill();
            }

            await services.WaitForExitAsync();
            if (Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
