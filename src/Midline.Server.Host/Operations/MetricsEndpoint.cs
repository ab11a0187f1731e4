using System.Net;
using Prometheus;

namespace Midline.Server.Operations;

/// <summary>
/// The metrics in the Prometheus text format at <c>/metrics</c> (written by prometheus-net, which publishes every meter
/// of the .NET metrics API, the runtime's own among them) and a health check at <c>/health</c>: 200 while every
/// socket's thread is turning, 503 when one is stuck. Off unless a port is given.
/// </summary>
public sealed class MetricsEndpoint : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<bool> _healthy;
    private readonly Task _serving;

    /// <summary>Serves on <paramref name="bind"/>:<paramref name="port"/>.</summary>
    public MetricsEndpoint(IPAddress bind, int port, Func<bool> healthy)
    {
        _healthy = healthy;

        // The adapter from the metrics API starts listening before the registry's first collection: let that be now,
        // so that the histograms hold what happens before the first scrape.
        Metrics.DefaultRegistry.CollectAndExportAsTextAsync(Stream.Null).GetAwaiter().GetResult();
        // The listener matches the request's host name too: on this machine's loopback address, "localhost" is it.
        var host = bind.Equals(IPAddress.Any) ? "*" : bind.ToString();
        _listener.Prefixes.Add($"http://{host}:{port}/");
        if (IPAddress.IsLoopback(bind))
        {
            _listener.Prefixes.Add($"http://localhost:{port}/");
        }
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _listener.Close();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url?.AbsolutePath)
            {
                case "/metrics":
                    response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                    await Metrics.DefaultRegistry.CollectAndExportAsTextAsync(response.OutputStream);
                    break;
                case "/health":
                    var healthy = _healthy();
                    response.StatusCode = healthy ? 200 : 503;
                    await response.OutputStream.WriteAsync(healthy ? "ok\n"u8.ToArray() : "stuck\n"u8.ToArray());
                    break;
                default:
                    response.StatusCode = 404;
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
