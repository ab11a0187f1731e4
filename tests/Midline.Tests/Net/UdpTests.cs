/*
 * Runs the room and refusal scenarios inherited from the base classes over UdpRig, which each
 * subclass supplies through CreateRig. ServerProgramTests then checks the server program itself:
 * its key, its connection limit, its log lines and its exit. Connecting is asynchronous, so these
 * tests wait on the rig for an event or a log line before they go on.
 */
using Midline.Server.Service;

namespace Midline.Tests.Net;

[ProcessLane]
public sealed class UdpRoomScenarios : RoomScenarios
{
    internal override NetRig CreateRig() => new UdpRig();
}

[ProcessLane]
public sealed class UdpRefusals : RefusalScenarios
{
    internal override NetRig CreateRig(RoomServiceOptions? options = null) => new UdpRig(options);
}

[ProcessLane]
public sealed class ServerProgramTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_key_from_the_command_line_or_the_environment_is_required_of_every_device(bool fromEnvironment)
    {
        using var rig = fromEnvironment
            ? new UdpRig(environment: new Dictionary<string, string> { ["MIDLINE_SERVER_KEY"] = "s3cret" })
            : new UdpRig(new RoomServiceOptions { Key = "s3cret" });
        var intruder = rig.Device("intruder", key: "guess");
        // Connect returns true even with the wrong key: it tells only that the attempt began, and
        // the refusal comes later as an event.
        Assert.True(intruder.Session.Connect());
        rig.Until(() => intruder.Events.Contains("disconnected WrongKey"), "intruder refused, told why");
        rig.UntilLogged("wrong key");

        var player = rig.Device("player", key: "s3cret");
        rig.Connect(player);
    }

    [Fact]
    public void A_device_turned_away_by_a_full_server_is_told_it_is_full()
    {
        using var rig = new UdpRig(UdpRig.Defaults, null, "--max-connections", "1");
        var first = rig.Device("first");
        rig.Connect(first);
        var second = rig.Device("second");
        Assert.True(second.Session.Connect());
        rig.Until(() => second.Events.Contains("disconnected ServerFull"), "refused, told the server is full");
    }

    [Fact]
    public void The_server_logs_joins_leaves_and_master_changes_and_stops_cleanly_on_ctrl_c()
    {
        using var rig = new UdpRig();
        var d = rig.Room(2);
        // Player 1 is the master, so his leaving makes player 2 master and yields both log lines
        // awaited below.
        d[0].Session.Disconnect();
        rig.Until(() => d[1].Events.Contains("master 2"), "master 2");
        rig.UntilLogged("player 2 is master now");
        rig.UntilLogged("joined room-1 as player 2 ('player2')");
        rig.UntilLogged("left room-1 (player 1)");

        rig.Server.Interrupt();
        Assert.True(rig.Server.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, rig.Server.ExitCode);
        rig.Until(() => d[1].Events.Any(e => e.StartsWith("disconnected", StringComparison.Ordinal)), "device told the server is gone");
        // A process can exit before its last output has been read, so this line is awaited, not
        // asserted at once.
        rig.Until(() => rig.Server.Lines.Any(l => l.Contains("stopped", StringComparison.Ordinal)), "the last line read");
    }
}
