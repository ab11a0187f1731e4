using System.Text.RegularExpressions;
using Midline.Desktop.CommandLine;

namespace Midline.Tests.CommandLine;

/// <summary>The simulate subcommand played over several threads.</summary>
public sealed class SimulateThreadsTests
{
    // Each match has a host of its own and the lines come out in seed order, so any state shared between hosts,
    // or a line printed as its match finishes instead of in turn, shows up as a difference here.
    [Fact]
    public void Matches_played_side_by_side_print_the_lines_of_a_one_thread_run()
    {
        static string[] Simulate(int threads)
        {
            var output = new StringWriter();
            Assert.Equal(0, SimulateCommand.Run(SimulateOptions.Parse(["--matches", "12", "--level", "3", "--seed", "20", "--threads", $"{threads}"]), output));
            // The summary's speed is the only thing that may differ.
            return Regex.Replace(output.ToString(), @",""realtimeRatio"":[0-9.]+", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }

        var alone = Simulate(1);
        Assert.Equal(13, alone.Length);
        Assert.Equal(alone, Simulate(6));
    }
}
