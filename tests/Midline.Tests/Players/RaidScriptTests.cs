/*
 * Runs the whole game headless through its launcher with a recorded input script, then reads the
 * score from the profile on disk and the end of the stage from the traced scenes. Script and seed
 * belong together: a change to the defenders' play or to the timing can make the run miss.
 */
using Midline.Desktop.CommandLine;
using Midline.Game;

namespace Midline.Tests.Players;

public sealed class RaidScriptTests
{
    [Fact]
    public void A_scripted_raid_across_the_line_touching_one_defender_and_home_banks_one_point_and_ends_the_stage_early()
    {
        // A new folder for each run, so that no earlier score is added to.
        var dir = Path.Combine(Path.GetTempPath(), "midline-raid-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Players", "raid-script.txt");
            var output = new StringWriter();
            var code = GameLauncher.Run(LaunchOptions.Parse(new[]
            {
                // The Left Defenders play; with this seed they leave the lower lane open for the scripted run.
                "--headless", "--scene", "BotMainGame", "--seed", "4", "--quit-after", "16", "--trace-scenes", "--profile", dir, "--input", script,
            }), output);
            Assert.Equal(0, code);
            var profile = MidlineGame.OpenProfile(dir);
            Assert.Equal(("1", "0"), (profile.GetString("BotRightScorePrefKey"), profile.GetString("BotLeftScorePrefKey")));
            // Single also fails if the scene was entered twice; the last word of the line is the
            // time.
            var next = output.ToString().Split('\n').Single(l => l.StartsWith("scene BotSecondStage", StringComparison.Ordinal));
            var at = double.Parse(next.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(at, 10, 16);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
