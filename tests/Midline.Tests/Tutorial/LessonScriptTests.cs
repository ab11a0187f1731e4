/*
 * Runs the real launcher without a window on a recorded input script, then checks the exit code,
 * the scene trace and the profile left on disk. A second game over the same folder shows that the
 * finished tutorial is not offered again.
 */
using Midline.Desktop.CommandLine;
using Midline.Game;

namespace Midline.Tests.Tutorial;

public sealed class LessonScriptTests
{
    [Fact]
    public void The_scripted_lesson_ends_on_the_menu_with_the_tutorial_done_and_the_next_start_skips_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "midline-lesson-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // The folder and the name must be there before the launch, which opens the same
            // profile.
            MidlineGame.OpenProfile(dir).SetString("PlayerName", "Ada");
            var script = Path.Combine(AppContext.BaseDirectory, "Tutorial", "lesson-script.txt");
            var output = new StringWriter();
            var code = GameLauncher.Run(LaunchOptions.Parse(new[]
            {
                "--headless", "--scene", "tutorialStage1", "--quit-after", "26", "--trace-scenes", "--profile", dir, "--input", script,
            }), output);
            Assert.Equal(0, code);
            Assert.Contains(output.ToString().Split('\n'), l => l.StartsWith("scene characterSelection", StringComparison.Ordinal));
            // Opened anew, so the value comes from what the run wrote to the file.
            Assert.Equal("true", MidlineGame.OpenProfile(dir).GetString("isTutorialDone"));

            var later = new GameFixture("userNameScene", MidlineGame.OpenProfile(dir));
            later.RunFrame();
            later.Click("LeaveRoom");
            Assert.Equal("characterSelection", later.SceneName);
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
