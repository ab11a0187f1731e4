using System.Diagnostics;
using System.Text.RegularExpressions;
using Midline.Desktop.CommandLine;
using Midline.Tests.Desktop;
using Midline.Tests.Lanes;

namespace Midline.Tests.CommandLine;

/// <summary>Simulate plays its batch in a process of its own with the collector and compiler a batch wants.</summary>
public sealed class SimulateProcessTests
{
    private static readonly string[] Args = ["--matches", "3", "--level", "2", "--seed", "11", "--threads", "2"];

    // The summary's speed is the only thing that may differ between two runs.
    private static string[] Lines(string output) =>
        Regex.Replace(output, @",""realtimeRatio"":[0-9.]+", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_batch_process_gets_a_heap_per_worker_and_hot_code_optimised_at_once_unless_the_user_chose_otherwise()
    {
        var options = SimulateOptions.Parse(Args);
        var start = SimulateProcess.BatchStart(options, Args, name => name == "DOTNET_TC_CallCountingDelayMs" ? "100" : null)!;
        Assert.Equal(["simulate", .. Args], start.ArgumentList.SkipWhile(a => a != "simulate"));
        Assert.Equal("1", start.Environment[SimulateProcess.BatchVariable]);
        Assert.Equal("1", start.Environment["DOTNET_gcServer"]);
        // Hexadecimal, as the runtime reads it: two workers, two heaps.
        Assert.Equal("2", start.Environment["DOTNET_GCHeapCount"]);
        // The user's own setting is left as the environment has it, not overwritten.
        Assert.NotEqual("0", start.Environment.TryGetValue("DOTNET_TC_CallCountingDelayMs", out var delay) ? delay : null);
    }

    [Fact]
    [ProcessLane]
    public void The_program_prints_through_its_batch_process_what_the_batch_prints_in_this_one()
    {
        var here = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(SimulateOptions.Parse(Args), here));

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(DesktopProcess.ProgramPath);
        start.ArgumentList.Add("simulate");
        foreach (var a in Args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove(SimulateProcess.BatchVariable);
        using var program = Process.Start(start)!;
        var (code, stdout, stderr) = DesktopProcess.FinishApart(program, TimeSpan.FromSeconds(120));

        Assert.True(code == 0, stderr);
        Assert.Equal(Lines(here.ToString()), Lines(stdout));
    }
}
