using Midline.Desktop.CommandLine;
using Xunit;
using static Midline.Desktop.CommandLine.LaunchOptions;

namespace Midline.Tests.CommandLine;

public sealed class ProfileFolderTests
{
    private const string Home = "/h";
    private const string AppData = "/h/AppData/Roaming";

    public static TheoryData<ProfileHome, string?, bool, string> Cases => new()
    {
        // desktop, $XDG_DATA_HOME, an earlier build's ~/.local/share/midline exists, expected folder
        { ProfileHome.Unix, null, false, "/h/.local/share/midline" },
        { ProfileHome.Unix, "/x", false, "/x/midline" },
        { ProfileHome.Windows, null, false, "/h/AppData/Roaming/Midline" },
        { ProfileHome.Windows, null, true, "/h/.local/share/midline" },
        { ProfileHome.Windows, "/x", false, "/x/midline" },
        { ProfileHome.MacOs, null, false, "/h/Library/Application Support/Midline" },
        { ProfileHome.MacOs, null, true, "/h/.local/share/midline" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_profile_is_where_the_desktop_expects_it_unless_an_earlier_build_already_keeps_it_elsewhere(
        ProfileHome desktop, string? xdg, bool earlierFolder, string expected)
    {
        var folder = DefaultProfileFolder(
            name => name == "XDG_DATA_HOME" ? xdg : null, Home, AppData, desktop,
            path => earlierFolder && path == Path.Combine(Home, ".local", "share", "midline"));

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }
}
