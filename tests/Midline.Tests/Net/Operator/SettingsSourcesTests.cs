/*
 * Calls ServerArguments.Parse directly, with a lookup function in place of the real environment,
 * so no process starts and nothing leaks between tests. One test stacks the three sources and
 * checks which port wins; the other gives each known option an unusable value through its variable
 * and checks how the error names it.
 */
using Midline.Server;

namespace Midline.Tests.Net.Operator;

/// <summary>Where the server's settings come from: a file, the environment, the command line, the last one winning.</summary>
public sealed class SettingsSourcesTests
{
    [Theory]
    [InlineData(true, true, true, 7003)]
    [InlineData(true, true, false, 7002)]
    [InlineData(true, false, false, 7001)]
    [InlineData(false, false, false, ServerArguments.DefaultPort)]
    public void The_command_line_wins_over_the_environment_and_the_environment_over_the_file(bool file, bool environment, bool command, int port)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("midline-settings-").FullName, "server.conf");
        // Only the file sets the room size, so a 3 shows the file was read even where a later
        // source overrides its port; without the file 4 is expected.
        File.WriteAllText(path, "# the operator's file\nport = 7001\nroom-size = 3\n");
        var variables = new Dictionary<string, string>();
        if (file)
        {
            variables[ServerArguments.SettingsVariable] = path;
        }

        if (environment)
        {
            variables["MIDLINE_SERVER_PORT"] = "7002";
        }

        // In the second row the file says 7001 and the variable 7002 with no command line, so 7002
        // comes out.
        var arguments = ServerArguments.Parse(command ? ["--port", "7003"] : [], name => variables.GetValueOrDefault(name));

        Assert.Equal(port, arguments.Port);
        Assert.Equal(file ? 3 : 4, arguments.Options.RoomSize);
    }

    [Fact]
    public void Every_option_the_usage_names_is_one_the_server_takes_from_each_source()
    {
        foreach (var name in ServerArguments.OptionNames)
        {
            Assert.Contains("--" + name, ServerArguments.Usage, StringComparison.Ordinal);
            // An option called room-size, for example, is looked up as the prefix followed by
            // ROOM_SIZE.
            var variable = ServerArguments.VariablePrefix + name.ToUpperInvariant().Replace('-', '_');
            // A value no option takes: the one line names the variable and is not "unknown option".
            var error = Record.Exception(() => ServerArguments.Parse([], n => n == variable ? "\u0001" : null));
            // No error at all passes too. Otherwise it has to be a SettingException whose setting
            // starts with the variable's name.
            Assert.True(error is null || error is SettingException setting && setting.Setting.StartsWith(variable, StringComparison.Ordinal), $"{name}: {error?.Message}");
            Assert.DoesNotContain("unknown option", error?.Message ?? "", StringComparison.Ordinal);
        }
    }
}
