using System.Globalization;

namespace Midline.FrameBench;

/// <summary>CPU seconds the process's threads have used, grouped: Mesa's rasterising threads and the .NET runtime's own.</summary>
internal readonly record struct ThreadTimes(double Renderer, double Runtime)
{
    public static ThreadTimes Read()
    {
        double renderer = 0, runtime = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(task, "stat"));
            }
            catch (IOException)
            {
                continue;
            }
            // "tid (name) state ...": the name may hold spaces, so fields are counted from its closing bracket.
            var open = stat.IndexOf('(');
            var close = stat.LastIndexOf(')');
            var name = stat[(open + 1)..close];
            var fields = stat[(close + 2)..].Split(' ');
            var seconds = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
            if (name.StartsWith("llvmpipe", StringComparison.Ordinal))
            {
                renderer += seconds;
            }
            else if (name.StartsWith(".NET", StringComparison.Ordinal))
            {
                runtime += seconds;
            }
        }
        return new ThreadTimes(renderer, runtime);
    }

    public static ThreadTimes operator -(ThreadTimes a, ThreadTimes b) => new(a.Renderer - b.Renderer, a.Runtime - b.Runtime);
}
