using System.Globalization;
using System.Net;

namespace Midline.NetBench;

/// <summary>
/// The devices of one host of the network bed (tools/netlab/servers.sh):
/// <c>lab --servers HOST:PORT,... --first N --from ADDRESS --epoch UNIX_MS --press S,S,... --end S --out DIR</c>.
/// Each press time is a player of its own, from ADDRESS and the addresses after it, pressing Play on the servers in
/// turn from the N-th. Writes DIR/events.csv (unix ms, player, event, what, seconds) and DIR/relay.csv (unix ms, room,
/// relay latency in ms).
/// </summary>
internal static class LabDevices
{
    public static int Run(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            options[args[i]] = args[i + 1];
        }

        var servers = options["--servers"].Split(',').Select(s => (s[..s.LastIndexOf(':')], int.Parse(s[(s.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture))).ToArray();
        var first = int.Parse(options["--first"], CultureInfo.InvariantCulture);
        var from = IPAddress.Parse(options["--from"]).GetAddressBytes();
        var epoch = long.Parse(options["--epoch"], CultureInfo.InvariantCulture);
        var presses = options["--press"].Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var end = double.Parse(options["--end"], CultureInfo.InvariantCulture);
        var dir = options["--out"];
        Directory.CreateDirectory(dir);
        using var events = new StreamWriter(Path.Combine(dir, "events.csv"));
        using var relay = new StreamWriter(Path.Combine(dir, "relay.csv"));
        events.WriteLine("ms,player,event,what,seconds");
        relay.WriteLine("ms,room,latency");
        long Ms() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var devices = presses.Select((at, i) =>
        {
            var address = (byte[])from.Clone();
            address[3] += (byte)i;
            var name = $"{options["--first"]}.{i}";
            return new LabDevice(name, servers, first + i, new IPAddress(address), at,
                (what, detail, seconds) => events.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Ms()},{name},{what},{detail},{seconds}")),
                (room, latency) => relay.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Ms()},{room},{latency:F3}")));
        }).ToList();

        while (true)
        {
            var now = (Ms() - epoch) / 1000.0;
            if (now >= end)
            {
                break;
            }

            foreach (var device in devices)
            {
                device.Tick(now);
            }

            Thread.Sleep(1);
        }

        devices.ForEach(d => d.Stop());
        return 0;
    }
}
