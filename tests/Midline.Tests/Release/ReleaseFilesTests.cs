/*
 * Reads the repository's release templates, unit file and build script as text or XML and checks
 * that they agree with each other and with the built assemblies. Each path starts from the
 * repository root, which is found once by walking up from the test output folder. Nothing is built
 * or installed, so a check on the script only shows that a path is mentioned in it.
 */
using System.Xml.Linq;
using Midline.Game.Frontend;

namespace Midline.Tests.Release;

/// <summary>
/// The pieces of the release build that can be checked without building it (tools/release/build.sh is run by
/// hand or by a release job, never by the tests): one version everywhere, a valid menu entry, well-formed package
/// files, and a server package laid out where its unit looks.
/// </summary>
public sealed class ReleaseFilesTests
{
    internal static readonly string Repo = FindRepo();

    /// <summary>
    /// Climbs from the folder of the running tests until one holds the solution file. Parent is
    /// null above the drive's root, which ends the loop and leads to the exception, so the tests
    /// must run from inside the repository.
    /// </summary>
    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Midline.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository is not above the tests");
    }

    internal static string Release(string path) => Path.Combine(Repo, "tools", "release", path);

    [Fact]
    public void The_game_the_server_and_the_online_version_string_are_the_one_version_of_the_repository()
    {
        var props = XDocument.Load(Path.Combine(Repo, "Directory.Build.props"));
        var version = Assert.Single(props.Descendants("Version")).Value;

        // Accepts two or three numeric parts, such as 1.4 or 1.4.2, but no suffix such as
        // 1.4-beta.
        Assert.Matches(@"^\d+\.\d+(\.\d+)?$", version);
        Assert.Equal(version, ReleaseVersion.Text);
        Assert.Equal(version, Launcher.GameVersion);
        Assert.Equal(version, ReleaseVersion.Of(typeof(Midline.Server.Service.RoomService).Assembly));
        Assert.Equal(version, ReleaseVersion.Of(typeof(Midline.Desktop.CommandLine.LaunchOptions).Assembly));
        Assert.Equal(version, ReleaseVersion.Of(typeof(Midline.Net.Protocol.NetLimits).Assembly));
        Assert.True(Midline.Desktop.CommandLine.LaunchOptions.Parse(["--version"]).Version);
    }

    [Fact]
    public void The_bundle_s_property_list_is_well_formed_and_names_the_program_the_icon_and_the_version()
    {
        var plist = XDocument.Load(Release("macos/Info.plist.in"), LoadOptions.None);
        var dict = plist.Root!.Element("dict")!.Elements().ToList();
        // A property list keeps keys and values as neighbours, not nested: skip to the key with
        // this text, step over it, and the next element is its value. An absent key gives null.
        string? Value(string key) => dict.SkipWhile(e => e.Name != "key" || e.Value != key).Skip(1).FirstOrDefault()?.Value;

        Assert.Equal("Midline", Value("CFBundleExecutable"));
        Assert.Equal("midline.icns", Value("CFBundleIconFile"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        // The template has to carry the placeholder; a number written here would stay behind when
        // the repository's version changes.
        Assert.Equal("@VERSION@", Value("CFBundleShortVersionString"));
        Assert.Equal("@VERSION@", Value("CFBundleVersion"));
        Assert.NotNull(Value("CFBundleIdentifier"));
    }

    [Theory]
    [InlineData("debian/midline.control.in")]
    [InlineData("debian/midline-server.control.in")]
    public void A_package_s_control_file_has_the_fields_dpkg_needs(string template)
    {
        // Drops blank lines and continuation lines, which start with a space, then cuts each
        // remaining line at its first colon. A line without a colon makes the slice throw, which
        // also fails the test.
        var fields = File.ReadAllLines(Release(template)).Where(l => l.Length > 0 && l[0] != ' ').Select(l => l[..l.IndexOf(':')]).ToList();

        Assert.Equal(fields.Distinct().Count(), fields.Count);
        foreach (var field in new[] { "Package", "Version", "Architecture", "Maintainer", "Description", "Installed-Size" })
        {
            Assert.Contains(field, fields);
        }
        Assert.Contains("Version: @VERSION@", File.ReadAllLines(Release(template)));
    }

    // The unit starts the program where the package puts it and reads the key from the package's env file.
    [Fact]
    public void The_server_unit_starts_what_the_package_installs()
    {
        var unit = File.ReadAllLines(Path.Combine(Repo, "deploy", "midline-server.service"));
        var script = File.ReadAllText(Release("build.sh"));

        // Single insists on exactly one ExecStart line. The text after the equals sign is cut at
        // the first space, leaving the program without its arguments.
        var exec = unit.Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal))["ExecStart=".Length..].Split(' ')[0];
        Assert.Equal("/opt/midline-server/midline-server", exec);
        Assert.Contains("\"$deb/opt/midline-server\"", script);
        // The leading dash tells systemd to start the unit even if the file is absent.
        Assert.Contains("EnvironmentFile=-/etc/midline-server.env", unit);
        Assert.Contains("\"$deb/etc/midline-server.env\"", script);
        // Being listed as a conffile makes dpkg respect an administrator's edits to it on upgrade.
        Assert.Contains("/etc/midline-server.env", File.ReadAllLines(Release("debian/midline-server.conffiles")));
        // The env file must not set a key itself; a commented-out line passes, since it does not
        // start with the name.
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(Repo, "deploy", "midline-server.env")), l => l.StartsWith("MIDLINE_SERVER_KEY=", StringComparison.Ordinal));
    }
}
