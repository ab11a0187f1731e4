using System.Globalization;

namespace Midline.NetBench;

/// <summary>The machine's load as uptime prints it, for every figure the bench prints: a busy machine's figures are not a calm one's.</summary>
internal static class MachineLoad
{
    /// <summary>"load average 1.02, 0.80, 0.55 on 15 cores", or a note that it cannot be read.</summary>
    public static string Line()
    {
        var parts = Read();
        if (parts == null)
        {
            return "load average unknown";
        }

        var cores = File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal));
        return string.Create(CultureInfo.InvariantCulture, $"load average {parts[0]}, {parts[1]}, {parts[2]} on {cores} cores");
    }

    /// <summary>The one-minute load average, or NaN.</summary>
    public static double OneMinute() =>
        Read() is { } parts && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var load) ? load : double.NaN;

    private static string[]? Read()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
    }
}
