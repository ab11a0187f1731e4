using System.Text.Json.Nodes;
using Midline.Desktop.CommandLine;
using Midline.Engine.Profile;
using Midline.Game;

namespace Midline.Tests;

/// <summary>The program run headless, as from the command line, in a profile folder of its own.</summary>
internal static class HeadlessRun
{
    /// <summary>Plays from a scene with a timed input script until the quit time (or a Quit); returns the exit code, the state at quit and the stored profile.</summary>
    public static (int Code, JsonNode State, PrefsStore Profile) Play(string scene, double quitAfter, params string[] script)
    {
        var dir = Path.Combine(Path.GetTempPath(), "midline-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var scriptPath = Path.Combine(dir, "input.txt");
            var dump = Path.Combine(dir, "state.json");
            File.WriteAllLines(scriptPath, script);
            var args = new[] { "--headless", "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--scene", scene, "--profile", dir, "--input", scriptPath, "--dump-state", dump };
            var code = GameLauncher.Run(LaunchOptions.Parse(args), TextWriter.Null);
            return (code, JsonNode.Parse(File.ReadAllText(dump))!, MidlineGame.OpenProfile(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
