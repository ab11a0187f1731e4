/*
 * Picks a mode from the first argument and returns its result as the process exit code: simulate,
 * replay and icons go to their own commands, anything else is parsed as launch options for the
 * game.
 */
using Midline.Desktop.CommandLine;

namespace Midline.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        try
        {
            // The word must come first and match in case; empty arguments fall through to the
            // launch options.
            if (args is ["simulate", ..])
            {
                return SimulateProcess.Run(SimulateOptions.Parse(args[1..]), args[1..], Console.Out);
            }
            if (args is ["replay", ..])
            {
                return ReplayCommand.Run(args[1..], Console.Out, Console.Error);
            }
            if (args is ["icons", ..])
            {
                return IconCommand.Run(args[1..], Console.Out);
            }
            var options = LaunchOptions.Parse(args);
            // Tested before the version, so with both set only the usage is printed.
            if (options.Help)
            {
                Console.WriteLine(LaunchOptions.Usage);
                return 0;
            }
            if (options.Version)
            {
                Console.WriteLine(Game.Frontend.ReleaseVersion.Line("Midline"));
                return 0;
            }
            return GameLauncher.Run(options, Console.Out);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"midline: {e.Message}");
            return 2;
        }
        catch (NoDisplayException e)
        {
            // Exit code 1 here stays distinct from 2 for a usage error.
            Console.Error.WriteLine($"midline: {e.Message}");
            return 1;
        }
    }
}
