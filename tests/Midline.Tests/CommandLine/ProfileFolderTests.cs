/*
 * Checks which default profile folder is chosen for a desktop, its environment values and an
 * existing earlier folder. The lookups and paths are passed in as arguments, so the rules for all
 * three desktops can be tested on any system, without touching real folders.
 */
using Midline.Desktop.CommandLine;
using Xunit;
using static Midline.Desktop.CommandLine.LaunchOptions;

namespace Midline.Tests.CommandLine;

public sealed class ProfileFolderTests
{
    private const string Home = "/h";
    private const string AppData = "/h/AppData/Roaming";

    public static TheoryData<ProfileHome, string?, bool, string?, string> Cases => new()
    {
        // desktop, $XDG_DATA_HOME, an earlier build's ~/.local/share/midline exists, %APPDATA% (null: the usual), expected folder
        { ProfileHome.Unix, null, false, null, "/h/.local/share/midline" },
        { ProfileHome.Unix, "/x", false, null, "/x/midline" },
        { ProfileHome.Windows, null, false, null, "/h/AppData/Roaming/Midline" },
        { ProfileHome.Windows, null, true, null, "/h/.local/share/midline" },
        { ProfileHome.Windows, "/x", false, null, "/x/midline" },
        { ProfileHome.Windows, null, false, "", "/h/.local/share/midline" },
        { ProfileHome.MacOs, null, false, null, "/h/Library/Application Support/Midline" },
        { ProfileHome.MacOs, null, true, null, "/h/.local/share/midline" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_profile_is_where_the_desktop_expects_it_unless_an_earlier_build_already_keeps_it_elsewhere(
        ProfileHome desktop, string? xdg, bool earlierFolder, string? appData, string expected)
    {
        // The folder check says yes to one exact path only, so the earlier-folder rows also prove
        // that this is the path being asked about.
        var folder = DefaultProfileFolder(
            name => name == "XDG_DATA_HOME" ? xdg : null, Home, appData ?? AppData, desktop,
            path => earlierFolder && path == Path.Combine(Home, ".local", "share", "midline"));

        // Path.Combine uses the separator of the system running the test, so both sides are
        // brought to the same one.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }
}
