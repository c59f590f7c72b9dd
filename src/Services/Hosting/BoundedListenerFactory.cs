using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Tessamoor.Services.Hosting;

/// <summary>
/// Wraps the socket transport so that the server never holds more connections than it may: past the cap, the
/// listener stops accepting and new connections wait in the system's queue, where they cost the process no file
/// descriptor; a connection from an address that holds its share already is closed as it is accepted. Kestrel's own
/// limits act only after many connections have been accepted, which at a low descriptor limit is too late.
/// </summary>
internal sealed class BoundedListenerFactory(IConnectionListenerFactory inner, int maxConnections, int maxPerAddress, ILogger logger) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        return new Listener(await inner.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), maxConnections, maxPerAddress, logger);
    }

    private sealed class Listener(IConnectionListener inner, int maxConnections, int maxPerAddress, ILogger logger) : IConnectionListener
    {
        private readonly SemaphoreSlim _slots = new(maxConnections, maxConnections);
        private readonly ConcurrentDictionary<IPAddress, int> _perAddress = new();
        private int _refusing;

        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                await _slots.WaitAsync(cancellationToken).ConfigureAwait(false);
                ConnectionContext? connection;
                try
                {
                    connection = await inner.AcceptAsync(cancellationToken).ConfigureAwait(false);
                }
                catch
                {
                    _slots.Release();
                    throw;
                }

                if (connection is null)
                {
                    _slots.Release();
                    return null;
                }

                var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
                if (_perAddress.AddOrUpdate(address, 1, (_, n) => n + 1) <= maxPerAddress)
                {
                    return new CountedConnection(connection, () => Leave(address));
                }

                Leave(address);
                // One line per burst, not one per connection: a flood must not fill the log as well.
                if (Interlocked.Exchange(ref _refusing, 1) == 0)
                {
                    logger.LogWarning("Connections refused: one client address holds {Limit} already", maxPerAddress);
                }

                // Never started, the connection closes its socket only when aborted.
                connection.Abort(new ConnectionAbortedException("too many connections from one address"));
                await connection.DisposeAsync().ConfigureAwait(false);
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();

        private void Leave(IPAddress address)
        {
            var left = _perAddress.AddOrUpdate(address, 0, (_, n) => n - 1);
            if (left <= 0)
            {
                _perAddress.TryRemove(new KeyValuePair<IPAddress, int>(address, left));
                Interlocked.Exchange(ref _refusing, 0);
            }

            _slots.Release();
        }
    }

    /// <summary>The transport's connection as it is, giving back its slot once when the server lets it go.</summary>
    private sealed class CountedConnection(ConnectionContext inner, Action release) : ConnectionContext
    {
        private int _released;

        public override string ConnectionId
        {
            get => inner.ConnectionId;
            set => inner.ConnectionId = value;
        }

        public override IFeatureCollection Features => inner.Features;

        public override IDictionary<object, object?> Items
        {
            get => inner.Items;
            set => inner.Items = value;
        }

        public override System.IO.Pipelines.IDuplexPipe Transport
        {
            get => inner.Transport;
            set => inner.Transport = value;
        }

        public override EndPoint? LocalEndPoint
        {
            get => inner.LocalEndPoint;
            set => inner.LocalEndPoint = value;
        }

        public override EndPoint? RemoteEndPoint
        {
            get => inner.RemoteEndPoint;
            set => inner.RemoteEndPoint = value;
        }

        public override CancellationToken ConnectionClosed
        {
            get => inner.ConnectionClosed;
            set => inner.ConnectionClosed = value;
        }

        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override void Abort() => inner.Abort();

        public override async ValueTask DisposeAsync()
        {
            try
            {
                await inner.DisposeAsync().ConfigureAwait(false);
            }
            finally
            {
                if (Interlocked.Exchange(ref _released, 1) == 0)
                {
                    release();
                }
            }
        }
    }
}
