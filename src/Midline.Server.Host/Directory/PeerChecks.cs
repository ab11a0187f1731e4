using Midline.Net.Transport;
using Midline.Net.Udp;

namespace Midline.Server.Directory;

/// <summary>
/// Reaches every other server of the directory at the address it announces, as a device would (the door's challenge
/// answered, the connection made, then closed), and marks in the directory those that answered. Only a server that
/// another has reached so is sent players by the others: one that announces an address nobody reaches (a wrong
/// <c>--public-address</c>, a port the firewall drops) keeps the devices that reach it by other ways, and no more.
/// </summary>
public sealed class PeerChecks(RedisDirectory directory, string? key, Action<string, string> log)
{
    /// <summary>How often each other server is reached again (its mark lives <see cref="RedisDirectory.ReachedLife"/>).</summary>
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(10);

    /// <summary>How often a server that nobody has reached (new, silent, or forgotten by a Redis restarted empty) is tried.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(2);

    /// <summary>How long a server may take to answer before it counts as not reached.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, DateTime> _last = new(StringComparer.Ordinal);
    private readonly HashSet<string> _running = new(StringComparer.Ordinal);
    private readonly HashSet<string> _silent = new(StringComparer.Ordinal);

    /// <summary>Starts a check of each other server that is due one; called with the heartbeat.</summary>
    public void Run()
    {
        IReadOnlyList<(string ServerId, string Address, bool Reached)> peers;
        try
        {
            peers = directory.Peers();
        }
        catch (DirectoryException)
        {
            return;
        }

#pragma warning disable RS0030 // The server program's checks run on the machine's clock.
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        foreach (var (id, address, reached) in peers)
        {
            var what = id + " " + address;
            lock (_gate)
            {
                if (_running.Contains(what) || (_last.TryGetValue(what, out var last) && last + (reached ? Every : RetryEvery) > now))
                {
                    continue;
                }

                _running.Add(what);
                _last[what] = now;
            }

            _ = Task.Run(() => Check(id, address, what));
        }
    }

    /// <summary>True if a room server answers at <paramref name="address"/> (HOST:PORT) within <paramref name="limit"/>.</summary>
    public static bool Reaches(string address, string? key, TimeSpan limit)
    {
        DirectoryAddress at;
        try
        {
            at = DirectoryAddress.Parse(address);
        }
        catch (ArgumentException)
        {
            return false;
        }

        var answer = new Answer();
        using var connection = new UdpNetConnector(at.Host, at.Port, key).Connect();
        var until = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        while (answer.Connected is null && Environment.TickCount64 < until)
        {
            connection.Poll(answer);
#pragma warning disable RS0030 // A check thread of the server program waits on the machine's clock.
            Thread.Sleep(5);
#pragma warning restore RS0030
        }

        connection.Disconnect();
        return answer.Connected == true;
    }

    private void Check(string id, string address, string what)
    {
        try
        {
            var reached = Reaches(address, key, Limit);
            if (reached)
            {
                directory.Reached(id, address);
            }

            bool changed;
            lock (_gate)
            {
                changed = reached ? _silent.Remove(what) : _silent.Add(what);
            }

            if (changed)
            {
                log(RedisDirectory.LogKind, reached
                    ? $"directory: server {id} answers at {address} again"
                    : $"directory: server {id} does not answer at {address}, the address it announces: this server sends it no players");
            }
        }
        catch (DirectoryException)
        {
            // Checked again when due.
        }
        finally
        {
            lock (_gate)
            {
                _running.Remove(what);
            }
        }
    }

    private sealed class Answer : INetConnectionHandler
    {
        public bool? Connected { get; private set; }

        public void OnTransportConnected() => Connected = true;

        public void OnTransportMessage(ReadOnlySpan<byte> message)
        {
        }

        public void OnTransportDisconnected(NetDisconnectReason reason) => Connected ??= false;
    }
}
