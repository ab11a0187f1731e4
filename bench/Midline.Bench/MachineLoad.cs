using System.Globalization;

namespace Midline.Bench;

/// <summary>The machine's load as uptime prints it, for every figure a bench prints: a busy machine's figures are not a calm one's.</summary>
internal static class MachineLoad
{
    /// <summary>"load average 1.02, 0.80, 0.55 on 15 cores", or a note that it cannot be read.</summary>
    public static string Line()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            // The machine's cores, not the ones this process may use.
            var cores = File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal));
            return string.Create(CultureInfo.InvariantCulture, $"load average {parts[0]}, {parts[1]}, {parts[2]} on {cores} cores");
        }
        catch (IOException)
        {
            return "load average unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "load average unknown";
        }
    }
}
