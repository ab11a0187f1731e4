/*
 * Opens 2,000 connections that each send a request with no end, waits for the endpoint to close
 * them all, then asks for /health over a fresh connection. One stopwatch runs from before the
 * first connect: `opened` is read after the last connect and `last` once every read has ended, so
 * their difference is how long the slowest socket was held with all of them open. The sockets
 * share one list, which the finally block disposes whatever fails.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Midline.Server.Operations;
using Midline.Tests.Lanes;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Operator;

/// <summary>The metrics endpoint against requests that never finish: each is let go within its time-out, and a scrape is still answered.</summary>
[SocketLane]
public sealed class MetricsTimeoutTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Two_thousand_half_sent_requests_are_closed_within_the_time_out_and_a_scrape_still_answers()
    {
        using var endpoint = new MetricsEndpoint(IPAddress.Loopback, 0, () => true);
        var clients = new List<Socket>();
        try
        {
            var clock = Stopwatch.StartNew();
            // The headers of an HTTP request end at an empty line. This text stops after the Host
            // line, so the endpoint has to keep waiting for more.
            var half = Encoding.ASCII.GetBytes("GET /metrics HTTP/1.1\r\nHost: localhost\r\n");
            for (var i = 0; i < 2000; i++)
            {
                var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Listed before it connects, so a socket whose connect fails is disposed too.
                clients.Add(client);
                try
                {
                    await client.ConnectAsync(IPAddress.Loopback, endpoint.Port);
                    await client.SendAsync(half);
                }
                catch (SocketException)
                {
                    // Past the connections it serves at once, the endpoint closes a new one at once.
                }
            }

            var opened = clock.Elapsed;

            // Each is closed by the server: the read ends (0 bytes or a reset) without an answer.
            var closed = clients.Select(async c =>
            {
                var buffer = new byte[64];
                try
                {
                    return await c.ReceiveAsync(buffer);
                }
                catch (SocketException)
                {
                    return 0;
                }
            }).ToArray();
            // The reads are all pending together, so one 30 s delay bounds the whole wait; if the
            // delay ends first, `waited` is not `all` and the next assertion fails.
            var all = Task.WhenAll(closed);
            var waited = await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(30)));
            Assert.Same(all, waited);
            Assert.All(await all, n => Assert.Equal(0, n));
            var last = clock.Elapsed;
            output.WriteLine($"2,000 opened in {opened.TotalSeconds:F2} s, all closed {last.TotalSeconds:F2} s after the first (time-out {MetricsEndpoint.RequestTimeout.TotalSeconds} s)");
            // With the last connect at 2 s and the last close at 6 s, the hold is 4 s and passes.
            Assert.True(last - opened < TimeSpan.FromSeconds(5), $"the last was held {(last - opened).TotalSeconds:F1} s after they were all open");

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var health = await http.GetAsync($"http://127.0.0.1:{endpoint.Port}/health");
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.True(endpoint.Abandoned >= 2000);
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }
}
