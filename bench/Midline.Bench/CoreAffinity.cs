namespace Midline.Bench;

/// <summary>
/// Which cores the process may run on. The runtime's compiler and collector threads count: a figure taken
/// with only the main thread pinned borrows their work from other cores, so every thread is read.
/// </summary>
internal static class CoreAffinity
{
    /// <summary>The one core every thread of the process is bound to, or null with the reason it is not.</summary>
    public static (int? Core, string Description) WholeProcess()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks))
        {
            return (null, "cannot read thread affinity on this system");
        }
        string? common = null;
        var threads = 0;
        foreach (var task in Directory.GetDirectories(tasks))
        {
            string? allowed = null;
            try
            {
                allowed = File.ReadLines(Path.Combine(task, "status"))
                    .FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))?
                    .Split(':', 2)[1].Trim();
            }
            catch (IOException)
            {
                // The thread ended while being read.
                continue;
            }
            if (allowed == null)
            {
                continue;
            }
            threads++;
            if (common == null)
            {
                common = allowed;
            }
            else if (common != allowed)
            {
                return (null, $"threads on different cores ({common} and {allowed}): run under taskset -c N");
            }
        }
        if (common != null && int.TryParse(common, out var core))
        {
            return (core, $"whole process ({threads} threads) on cpu {core}");
        }
        return (null, $"not pinned: the process may use cpus {common}; run under taskset -c N");
    }
}
