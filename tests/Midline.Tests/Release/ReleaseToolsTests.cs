/*
 * Hands the release's menu entry and shell scripts to the real programs that read them and judges
 * by exit code and output. Both tests go through Run, which turns a missing program into a failure
 * that says what to install, and take their paths from ReleaseFilesTests.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Midline.Tests.Release;

/// <summary>The release's files read by the tools that use them: the desktop's validator and the shells.</summary>
[ProcessLane]
public sealed class ReleaseToolsTests
{
    private static string Release(string path) => ReleaseFilesTests.Release(path);

    private static (int Code, string Said) Run(string program, string arguments, string install)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var said = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, said);
        }
        catch (Win32Exception)
        {
            // Process.Start throws Win32Exception when the program cannot be started. Failing
            // here, instead of skipping, keeps a machine without the tool from passing unnoticed.
            Assert.Fail($"{program} is missing: {install}");
            throw;
        }
    }

    [Fact]
    public void The_menu_entry_validates_and_runs_the_installed_command()
    {
        var entry = Release("linux/midline.desktop");
        var (code, said) = Run("desktop-file-validate", entry, "apt-get install desktop-file-utils (.ci/run does)");

        // Exit code 0 is not enough: the validator can print warnings or hints and still succeed,
        // so its output must be blank too.
        Assert.True(code == 0 && said.Trim() == "", said);
        var lines = File.ReadAllLines(entry);
        Assert.Contains("Exec=midline", lines);
        Assert.Contains("Icon=midline", lines);
    }

    [Theory]
    [InlineData("bash", "build.sh")]
    [InlineData("bash", "startup.sh")]
    [InlineData("bash", "check-install.sh")]
    [InlineData("sh", "linux/midline-launcher.sh")]
    [InlineData("sh", "linux/install-menu-entry.sh")]
    [InlineData("sh", "debian/midline-server.postinst")]
    [InlineData("sh", "debian/midline-server.prerm")]
    [InlineData("sh", "debian/midline-server.postrm")]
    public void The_release_scripts_parse(string shell, string script)
    {
        // With -n the shell reads the script and reports syntax errors without running any
        // command, so install scripts can be checked on any machine.
        var (code, said) = Run(shell, "-n " + Release(script), "a POSIX shell");

        Assert.True(code == 0, said);
    }
}
