using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Tidewire.Server.Connections;

/// <summary>
/// Holds the server's open connections under a limit set below the number of files the process may open, so
/// that the database, the log and the runtime always have descriptors left. The listener takes no connection
/// from the system while the limit is reached (callers wait in the system's queue, costing the process nothing);
/// a connection accepted at the limit takes the place of the oldest idle one (open, but not inside a request),
/// and only when every other one is busy is the new one closed at once. Idle connections cost a caller nothing
/// to open, so they are the ones that give way: however many a caller opens, real requests still get answered.
/// </summary>
public sealed class ConnectionGuard(int limit, ILogger logger) : IDisposable
{
    sealed class Entry(ConnectionContext connection)
    {
        public ConnectionContext Connection { get; } = connection;

        /// <summary>Requests in progress on this connection; 0 means idle. Changed under the guard's lock.</summary>
        public int Busy { get; set; }

        /// <summary>Its place among the open ones; null once it has been chosen to close.</summary>
        public LinkedListNode<Entry>? Node { get; set; }
    }

    readonly Lock gate = new();

    // One per connection the process may hold: taken before a connection is accepted, given back once it is closed.
    readonly SemaphoreSlim room = new(limit, limit);

    // Oldest first, so the first idle one found is the one to close.
    readonly LinkedList<Entry> open = new();
    readonly Dictionary<string, Entry> byId = new(StringComparer.Ordinal);
    long evicted;
    long refused;

    public int Limit { get; } = limit;

    public void Dispose() => room.Dispose();

    /// <summary>Connections open now and not chosen to close.</summary>
    public int Open
    {
        get
        {
            lock (gate)
            {
                return open.Count;
            }
        }
    }

    /// <summary>Idle connections closed to make room for new ones, since the start.</summary>
    public long Evicted => Interlocked.Read(ref evicted);

    /// <summary>Connections closed on arrival because every other one was busy, since the start.</summary>
    public long Refused => Interlocked.Read(ref refused);

    /// <summary>Wraps the system's listener factory so that no connection is taken from the system without room for it.</summary>
    public IConnectionListenerFactory Guard(IConnectionListenerFactory transport) => new GuardedListenerFactory(transport, this);

    async ValueTask<ConnectionContext?> AcceptAsync(IConnectionListener listener, CancellationToken unbound, CancellationToken cancel)
    {
        try
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(unbound, cancel);
            await room.WaitAsync(either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (unbound.IsCancellationRequested)
        {
            // The server is stopping while every place is taken: it accepts nothing more.
            return null;
        }

        ConnectionContext? connection;
        try
        {
            connection = await listener.AcceptAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            room.Release();
            throw;
        }

        if (connection is null)
        {
            room.Release();
            return null;
        }

        Entry? idle;
        lock (gate)
        {
            var entry = new Entry(connection);
            entry.Node = open.AddLast(entry);
            byId[connection.ConnectionId] = entry;
            // At the limit the oldest idle one gives way; when every other one is busy that is the new one itself.
            idle = open.Count >= Limit ? OldestIdle() : null;
            if (idle is not null)
            {
                open.Remove(idle.Node!);
                idle.Node = null;
            }
        }

        if (idle is not null)
        {
            if (ReferenceEquals(idle.Connection, connection))
            {
                if (Interlocked.Increment(ref refused) == 1)
                {
                    ServerLog.AllConnectionsBusy(logger, Limit);
                }
            }
            else
            {
                Interlocked.Increment(ref evicted);
            }

            idle.Connection.Abort(new ConnectionAbortedException("closed to make room for a new connection"));
        }

        return connection;
    }

    /// <summary>The connection step for Kestrel's listener: gives the connection's room back once it has been served and closed.</summary>
    public ConnectionDelegate Admit(ConnectionDelegate next) => async connection =>
    {
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            bool tracked;
            lock (gate)
            {
                tracked = byId.Remove(connection.ConnectionId, out var entry);
                if (tracked && entry!.Node is not null)
                {
                    open.Remove(entry.Node);
                    entry.Node = null;
                }
            }

            if (tracked)
            {
                room.Release();
            }
        }
    };

    /// <summary>Marks the connection busy for as long as a request runs on it; dispose the result when the request ends.</summary>
    public IDisposable Busy(string connectionId)
    {
        lock (gate)
        {
            if (!byId.TryGetValue(connectionId, out var entry))
            {
                return NotTracked.Instance;
            }

            entry.Busy++;
            return new BusyTurn(this, entry);
        }
    }

    Entry? OldestIdle()
    {
        for (var node = open.First; node is not null; node = node.Next)
        {
            if (node.Value.Busy == 0)
            {
                return node.Value;
            }
        }

        return null;
    }

    sealed class BusyTurn(ConnectionGuard guard, Entry entry) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            lock (guard.gate)
            {
                if (!done)
                {
                    done = true;
                    entry.Busy--;
                }
            }
        }
    }

    sealed class NotTracked : IDisposable
    {
        public static readonly NotTracked Instance = new();

        public void Dispose()
        {
        }
    }

    sealed class GuardedListenerFactory(IConnectionListenerFactory transport, ConnectionGuard guard) : IConnectionListenerFactory
    {
        public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
            new GuardedListener(await transport.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), guard);
    }

    sealed class GuardedListener(IConnectionListener listener, ConnectionGuard guard) : IConnectionListener
    {
        readonly CancellationTokenSource unbound = new();

        public EndPoint EndPoint => listener.EndPoint;

        public ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default) =>
            guard.AcceptAsync(listener, unbound.Token, cancellationToken);

        public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            await unbound.CancelAsync().ConfigureAwait(false);
            await listener.UnbindAsync(cancellationToken).ConfigureAwait(false);
        }

        public async ValueTask DisposeAsync()
        {
            unbound.Dispose();
            await listener.DisposeAsync().ConfigureAwait(false);
        }
    }
}
