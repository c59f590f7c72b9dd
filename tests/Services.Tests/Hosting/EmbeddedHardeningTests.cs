/*
 * Starts real servers and checks that unusual charsets, repeated requests and foreign Kestrel
 * settings do not upset them. Each test starts its own services and disposes them, and two of them
 * also read the captured log. The settings test changes state that the whole process shares, an
 * environment variable and appsettings.json beside the test binaries. Both must be in place before
 * StartAsync and restored afterwards, and xUnit runs tests of one collection one after another.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Hosting;

/// <summary>Hostile or unusual requests and surroundings, against the real servers on loopback.</summary>
[Collection(SettingsFileCollection.Name)]
public sealed class EmbeddedHardeningTests
{
    /// <summary>
    /// The last entry is a pair of quotes, a charset that is present but empty. utf-7 is a real
    /// encoding name that .NET leaves disabled by default.
    /// </summary>
    public static TheoryData<string> Charsets => new() { "klingon", "utf-7", "x-unknown-42", "\"\"" };

    [Theory]
    [MemberData(nameof(Charsets))]
    public async Task A_form_in_an_unsupported_charset_is_refused_without_a_stack_trace(string charset)
    {
        var (services, log) = await TestServices.StartAsync();
        await using var _ = services;
        using var http = TestServices.ClientFor(services);
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes("m=rna&json_data=abc"));
        // Adds the header without parsing, so that odd charset values reach the server as written.
        content.Headers.TryAddWithoutValidation("Content-Type", $"application/x-www-form-urlencoded; charset={charset}");

        using var response = await http.PostAsync("gss", content);
        var body = await response.Content.ReadAsStringAsync();

        Assert.True(response.StatusCode is HttpStatusCode.UnsupportedMediaType or HttpStatusCode.BadRequest, $"{charset}: {(int)response.StatusCode} {body}");
        // Lines of a .NET stack trace begin with this text, so it is searched for in both the
        // reply and the log.
        Assert.DoesNotContain("   at ", body, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Verified_requests_log_nothing_and_refused_ones_at_most_one_line_each()
    {
        var (services, log) = await TestServices.StartAsync();
        await using var _ = services;
        using var http = TestServices.ClientFor(services);
        var client = new RealNameClient(http);
        // Taken after the start, so lines logged while starting up do not count towards either
        // check.
        var before = log.Lines.Count;

        for (var i = 0; i < 20; i++)
        {
            var reply = await client.VerifyAsync("李明", TestIdNumbers.Make("11", "19900307"));
            Assert.True(reply.Code == 0, string.Join("\n", log.Lines));
        }

        Assert.Equal(before, log.Lines.Count);

        for (var i = 0; i < 20; i++)
        {
            await client.VerifyAsync("李明", "not an id");
        }

        // Twenty refusals may add up to twenty lines, one each, but at least one, so that refusals
        // do not go entirely unlogged.
        Assert.InRange(log.Lines.Count - before, 1, 20);
    }

    [Fact]
    public async Task Inherited_kestrel_endpoints_and_settings_files_do_not_move_the_embedded_servers()
    {
        var port = FreePort();
        var appsettings = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        var hadSettings = File.Exists(appsettings);
        var original = hadSettings ? File.ReadAllText(appsettings) : null;
        // The double underscores stand for the section separator, so configuration reads this as
        // Kestrel:Endpoints:Open:Url.
        Environment.SetEnvironmentVariable("Kestrel__Endpoints__Open__Url", $"http://0.0.0.0:{port}");
        try
        {
            // With $$ only doubled braces are interpolated, so the single ones stay part of the
            // JSON. The file uses the next port, which shows which of the two sources was picked
            // up.
            File.WriteAllText(appsettings, $$"""{ "Kestrel": { "Endpoints": { "File": { "Url": "http://0.0.0.0:{{port + 1}}" } } } }""");
            var (services, _) = await TestServices.StartAsync();
            // Declared inside the try block, so the services are disposed before the finally block
            // restores the settings.
            await using var running = services;

            // IPAddress.Parse also throws on a host name, so the base address has to hold a
            // literal address.
            Assert.True(IPAddress.IsLoopback(IPAddress.Parse(services.BaseAddress.Host)), services.BaseAddress.ToString());
            Assert.NotEqual(port, services.BaseAddress.Port);
            Assert.False(Listening(port) || Listening(port + 1), "an inherited endpoint was opened");
        }
        finally
        {
            // Setting the variable to null removes it, so later tests do not inherit it.
            Environment.SetEnvironmentVariable("Kestrel__Endpoints__Open__Url", null);
            if (hadSettings)
            {
                File.WriteAllText(appsettings, original);
            }
            else
            {
                File.Delete(appsettings);
            }
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port; the listener closes on return, which
    /// frees the port again.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool Listening(int port)
    {
        using var tcp = new TcpClient();
        try
        {
            tcp.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
