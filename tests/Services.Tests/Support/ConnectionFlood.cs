using System.Net;
using System.Net.Sockets;

namespace Tessamoor.Services.Tests.Support;

/// <summary>
/// Idle connections opened to a server from chosen loopback source addresses (all of 127.0.0.0/8 is this machine),
/// held open and never used, as a hostile client would.
/// </summary>
public sealed class ConnectionFlood : IDisposable
{
    private readonly List<Socket> _sockets = [];

    /// <summary>Connections the server's system accepted into its queue (it may close them at once).</summary>
    public int Opened => _sockets.Count;

    public static async Task<ConnectionFlood> OpenAsync(Uri server, int perAddress, params string[] sourceAddresses)
    {
        var flood = new ConnectionFlood();
        var target = new IPEndPoint(IPAddress.Parse(server.Host), server.Port);
        foreach (var source in sourceAddresses)
        {
            var tasks = Enumerable.Range(0, perAddress).Select(_ => ConnectAsync(IPAddress.Parse(source), target));
            foreach (var socket in await Task.WhenAll(tasks))
            {
                if (socket is not null)
                {
                    flood._sockets.Add(socket);
                }
            }
        }

        return flood;
    }

    /// <summary>Whether the server answers a normal request within <paramref name="patience"/>, asked one at a time as a game would retry.</summary>
    public static async Task<bool> AnswersAsync(Uri address, TimeSpan patience)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(3) };
        var end = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < end)
        {
            try
            {
                using var answer = await http.GetAsync("utils/getlocaltime");
                if (answer.StatusCode == HttpStatusCode.OK)
                {
                    return true;
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
            }

            await Task.Delay(200);
        }

        return false;
    }

    /// <summary>How many of the held connections the server has closed (a read sees the end, or a reset).</summary>
    public int ClosedByServer()
    {
        var closed = 0;
        foreach (var socket in _sockets)
        {
            try
            {
                if (socket.Poll(0, SelectMode.SelectRead) && socket.Receive(new byte[1], SocketFlags.Peek) == 0)
                {
                    closed++;
                }
            }
            catch (SocketException)
            {
                closed++;
            }
        }

        return closed;
    }

    public void Dispose()
    {
        foreach (var socket in _sockets)
        {
            socket.Dispose();
        }
    }

    private static async Task<Socket?> ConnectAsync(IPAddress source, IPEndPoint target)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(source, 0));
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            await socket.ConnectAsync(target, timeout.Token);
            return socket;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
            socket.Dispose();
            return null;
        }
    }
}
