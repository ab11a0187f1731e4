/*
 * Runs the simulate command in process and reads its printed JSON, one line per match and a
 * summary last. The tests check that the totals agree with each other, that a seed fixes a match,
 * that higher levels favour the left side, and that bad options are refused while parsing. They
 * share one helper, which fails the test on a non-zero exit code.
 */
using System.Text.Json;
using Midline.Desktop.CommandLine;

namespace Midline.Tests.Bots;

public sealed class SimulationTests
{
    /// <summary>
    /// Blank entries are dropped, so the last element is the summary line and not the empty text
    /// after the final newline.
    /// </summary>
    private static string[] Simulate(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(SimulateOptions.Parse(args), output));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Whole_matches_print_a_line_each_with_four_stages_ended_one_of_three_ways_and_a_summary()
    {
        var lines = Simulate("--matches", "3", "--level", "2", "--seed", "40");
        Assert.Equal(4, lines.Length);
        var right = 0;
        foreach (var (line, i) in lines.Take(3).Select((l, i) => (l, i)))
        {
            var match = JsonDocument.Parse(line).RootElement;
            // Seeds count up from the one given: 40, 41 and 42 for three matches.
            Assert.Equal(40 + i, match.GetProperty("seed").GetInt32());
            Assert.Equal(2, match.GetProperty("level").GetInt32());
            var stages = match.GetProperty("stages").EnumerateArray().ToList();
            Assert.Equal(4, stages.Count);
            Assert.All(stages, s => Assert.Contains(s.GetProperty("outcome").GetString(), new[] { "return", "hold", "time" }));
            // The stages' points add up to the final scores, and the result follows from them.
            Assert.Equal(match.GetProperty("right").GetInt32(), stages.Sum(s => s.GetProperty("right").GetInt32()));
            Assert.Equal(match.GetProperty("left").GetInt32(), stages.Sum(s => s.GetProperty("left").GetInt32()));
            var (r, l) = (match.GetProperty("right").GetInt32(), match.GetProperty("left").GetInt32());
            Assert.Equal(r > l ? "win" : r == l ? "draw" : "loss", match.GetProperty("result").GetString());
            right += r;
        }
        var summary = JsonDocument.Parse(lines[3]).RootElement;
        Assert.Equal(3, summary.GetProperty("matches").GetInt32());
        Assert.Equal(3, summary.GetProperty("wins").GetInt32() + summary.GetProperty("draws").GetInt32() + summary.GetProperty("losses").GetInt32());
        // The mean is recomputed from the match lines and compared to three decimals; totals of 8
        // over three matches would have to print about 2.667.
        Assert.Equal(right / 3.0, summary.GetProperty("meanRight").GetDouble(), 3);
        Assert.True(summary.GetProperty("realtimeRatio").GetDouble() > 0);
        Assert.True(summary.TryGetProperty("meanLeft", out _));
    }

    [Fact]
    public void The_same_seed_plays_the_same_match_alone_or_in_a_run()
    {
        var run = Simulate("--matches", "2", "--seed", "7");
        var again = Simulate("--matches", "2", "--seed", "7");
        // Taking two lines leaves out the summary, whose realtimeRatio depends on how fast the
        // machine ran.
        Assert.Equal(run.Take(2), again.Take(2));
        // The second match of a run from seed 7 uses seed 8, so it must equal the first line of a
        // run started at 8.
        Assert.Equal(run[1], Simulate("--seed", "8")[0]);
        Assert.NotEqual(run[0], run[1]);
    }

    [Fact]
    public void The_opponents_score_more_against_the_person_the_higher_the_level()
    {
        // The score margin of two dozen matches a level: Left's mean minus Right's, seen from the summary.
        var margins = new[] { "1", "2", "3" }.Select(level =>
        {
            var summary = JsonDocument.Parse(Simulate("--matches", "24", "--level", level)[^1]).RootElement;
            return summary.GetProperty("meanLeft").GetDouble() - summary.GetProperty("meanRight").GetDouble();
        }).ToArray();
        Assert.True(margins[0] < margins[1] && margins[1] < margins[2], string.Join(", ", margins));
    }

    /// <summary>
    /// The cases cover a level above the range, a count of zero, a missing value and an unknown
    /// option.
    /// </summary>
    [Theory]
    [InlineData("--level", "4")]
    [InlineData("--matches", "0")]
    [InlineData("--matches")]
    [InlineData("--speed", "2")]
    public void A_refused_option_is_a_usage_error(params string[] args) =>
        Assert.Throws<UsageException>(() => SimulateOptions.Parse(args));
}
