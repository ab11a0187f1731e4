using System.Net;
using System.Net.Sockets;
using System.Text;
using Prometheus;

namespace Midline.Server.Operations;

/// <summary>
/// The metrics in the Prometheus text format at <c>/metrics</c> (written by prometheus-net, which publishes every meter
/// of the .NET metrics API, the runtime's own among them) and a health check at <c>/health</c>: 200 while every
/// socket's thread is turning, 503 when one is stuck. Off unless a port is given.
/// </summary>
/// <remarks>
/// A small HTTP/1.1 server of its own rather than <see cref="HttpListener"/>, whose connections wait long for a
/// request that never finishes: here a request has <see cref="RequestTimeout"/> to arrive and be answered, at most
/// <see cref="MostOpen"/> are open at once (more are closed at once), and every answer closes its connection.
/// </remarks>
public sealed class MetricsEndpoint : IDisposable
{
    /// <summary>How long one request may take, from its connection to the last byte of the answer.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(1);

    /// <summary>Connections served at once; a monitoring system needs one.</summary>
    public const int MostOpen = 32;

    /// <summary>Longest request head read.</summary>
    private const int MostRequestBytes = 4096;

    private readonly TcpListener _listener;
    private readonly Func<bool> _healthy;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;
    private int _open;
    private long _abandoned;

    /// <summary>Serves on <paramref name="bind"/>:<paramref name="port"/>; throws <see cref="SocketException"/> when it cannot listen there.</summary>
    public MetricsEndpoint(IPAddress bind, int port, Func<bool> healthy)
    {
        _healthy = healthy;

        // The adapter from the metrics API starts listening before the registry's first collection: let that be now,
        // so that the histograms hold what happens before the first scrape.
        Metrics.DefaultRegistry.CollectAndExportAsTextAsync(Stream.Null).GetAwaiter().GetResult();
        _listener = new TcpListener(bind, port);
        if (bind.Equals(IPAddress.IPv6Any))
        {
            // '::' takes IPv4 too, as it does for the game's sockets.
            _listener.Server.DualMode = true;
        }

        _listener.Start(128);
        _serving = Task.Run(Serve);
    }

    /// <summary>The port it listens on.</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Connections closed unanswered: too slow, too large, or too many at once.</summary>
    public long Abandoned => Interlocked.Read(ref _abandoned);

    /// <inheritdoc />
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }

            if (Interlocked.Increment(ref _open) > MostOpen)
            {
                Interlocked.Decrement(ref _open);
                Interlocked.Increment(ref _abandoned);
                client.Client.Close(0);
                client.Dispose();
                continue;
            }

            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                var path = await ReadPath(stream, timeout.Token);
                if (path is null)
                {
                    Interlocked.Increment(ref _abandoned);
                    return;
                }

                var (status, type, body) = await Respond(path);
                var head = Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, timeout.Token);
                await stream.WriteAsync(body, timeout.Token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            Interlocked.Increment(ref _abandoned);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }

    // The request line's path, once the whole head has arrived; null for anything but a GET of a whole head.
    private static async Task<string?> ReadPath(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MostRequestBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), token);
            if (read == 0)
            {
                return null;
            }

            length += read;
            if (buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8) >= 0)
            {
                var line = Encoding.ASCII.GetString(buffer, 0, buffer.AsSpan(0, length).IndexOf("\r\n"u8));
                var parts = line.Split(' ');
                return parts is ["GET", var target, _] ? target.Split('?')[0] : null;
            }
        }

        return null;
    }

    private async Task<(string Status, string Type, byte[] Body)> Respond(string path)
    {
        switch (path)
        {
            case "/metrics":
                using (var text = new MemoryStream())
                {
                    await Metrics.DefaultRegistry.CollectAndExportAsTextAsync(text);
                    return ("200 OK", "text/plain; version=0.0.4; charset=utf-8", text.ToArray());
                }

            case "/health":
                var healthy = _healthy();
                return (healthy ? "200 OK" : "503 Service Unavailable", "text/plain; charset=utf-8", healthy ? "ok\n"u8.ToArray() : "stuck\n"u8.ToArray());
            default:
                return ("404 Not Found", "text/plain; charset=utf-8", "not found\n"u8.ToArray());
        }
    }
}
