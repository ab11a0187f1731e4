/*
 * Checks how a NetSession made without a connector behaves, and which call names, arguments and
 * nicknames are accepted. With no service to ask, the session answers for itself: it is the
 * master, it owns its objects, and a call to all runs through the view's call table before
 * RemoteCall returns. That is why the tests can assert right after a call, with no dispatch in
 * between.
 */
using System.Numerics;
using Midline.Engine.Net;
using Midline.Net.Protocol;

namespace Midline.Tests.Net;

public sealed class OfflineSessionTests
{
    [Fact]
    public void A_device_that_is_not_connected_is_its_own_master_steers_every_object_and_runs_calls_to_all_at_once()
    {
        var session = new NetSession();
        Assert.False(session.IsConnected);
        Assert.True(session.IsMasterClient);
        Assert.False(session.InRoom);
        Assert.False(session.Connect());

        var view = session.CreateRoomObject("Attacker Right", new Vector2(7, 0), 180);
        Assert.True(view.IsMine);
        // The transfer reports success, yet the view stays with this device, since there is no
        // player 3 to steer it.
        Assert.True(session.TransferOwnership(view, 3));
        Assert.True(view.IsMine);

        var runs = new List<string>();
        view.Calls.Add("setStun", info => runs.Add(info.Arg<string>(0)));
        session.RemoteCall(view, "setStun", RemoteCallTarget.All, "Defender Left");
        // Others leaves out the caller, who is alone here, so this call runs nowhere.
        session.RemoteCall(view, "setStun", RemoteCallTarget.Others, "nobody");
        Assert.Equal(["Defender Left"], runs);

        session.SetRoomProperty("leftScorePrefKey", "2");
        Assert.Equal("2", session.GetRoomProperty("leftScorePrefKey"));
        session.DispatchPending();
    }

    [Fact]
    public void Only_methods_marked_remote_callable_run_and_mistyped_arguments_are_dropped()
    {
        var session = new NetSession();
        var view = session.RegisterSceneView(3, "GameManager");
        var target = new MarkedTarget();
        view.Calls.AddMarked(target);

        // Sorting and then reversing makes the check independent of the order in which the methods
        // were found.
        Assert.Equal(["setPanelVisibleRPC", "joinPlayers"], view.Calls.Methods.Order().Reverse());
        session.RemoteCall(view, "setPanelVisibleRPC", RemoteCallTarget.All);
        session.RemoteCall(view, "joinPlayers", RemoteCallTarget.All, "Defender Left");
        // An int for a string parameter, and below a missing argument, are dropped without an
        // exception, so a bad call cannot stop the receiver.
        session.RemoteCall(view, "joinPlayers", RemoteCallTarget.All, 5);
        session.RemoteCall(view, "joinPlayers", RemoteCallTarget.All);
        session.RemoteCall(view, "NotForTheNetwork", RemoteCallTarget.All);
        // Being public is not enough, and inherited methods are not reachable either.
        session.RemoteCall(view, "ToString", RemoteCallTarget.All);
        Assert.Equal(["panel", "join Defender Left by 0"], target.Runs);
    }

    [Theory]
    [InlineData("")]
    [InlineData("9lives")]
    [InlineData("set stun")]
    [InlineData("a.b")]
    [InlineData("\u00e9t\u00e9")]
    public void A_call_name_that_is_not_a_plain_identifier_is_not_sent(string name)
    {
        var session = new NetSession();
        // The rule holds at both ends: a name that cannot be sent cannot be registered as a
        // handler either.
        Assert.Throws<ArgumentException>(() => session.RemoteCall(1, name, RemoteCallTarget.All));
        Assert.Throws<ArgumentException>(() => new RemoteCallTable().Add(name, _ => { }));
    }

    [Fact]
    public void A_call_name_over_64_characters_or_more_than_16_arguments_is_not_sent()
    {
        var session = new NetSession();
        // Both limits are inclusive. No object 1 was registered, so this also shows that a call to
        // an unknown object does not throw.
        session.RemoteCall(1, new string('a', 64), RemoteCallTarget.All, new object?[16]);
        Assert.Throws<ArgumentException>(() => session.RemoteCall(1, new string('a', 65), RemoteCallTarget.All));
        Assert.Throws<ArgumentException>(() => session.RemoteCall(1, "ok", RemoteCallTarget.All, new object?[17]));
        // DateTime is not among the argument types a call can carry, so it is refused when
        // sending.
        Assert.Throws<ArgumentException>(() => session.RemoteCall(1, "ok", RemoteCallTarget.All, DateTime.Now));
    }

    [Theory]
    [InlineData("Bob", "Bob")]
    [InlineData("\u0007Zo\u00eb\tthe\nbrave\u200b!", "Zo\u00ebthebrave!")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81", "\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81\ud83e\udd81")]
    public void Nick_names_are_cut_to_twenty_printable_characters(string given, string kept)
    {
        // Control and zero-width characters are removed, not replaced by spaces. A surrogate pair
        // counts as one character, so twenty emoji are kept whole as forty UTF-16 units.
        Assert.Equal(kept, NetLimits.CleanNickName(given));
        Assert.Equal(kept, new NetSession { NickName = given }.NickName);
    }

    private sealed class MarkedTarget
    {
        public List<string> Runs { get; } = [];

        [RemoteCallable]
        public void setPanelVisibleRPC() => Runs.Add("panel");

        /// <summary>
        /// The caller passes only the defender; the call table fills in the info, whose sender
        /// number is 0 when offline.
        /// </summary>
        [RemoteCallable]
        public void joinPlayers(string defender, RemoteCallInfo info) => Runs.Add($"join {defender} by {info.SenderPlayerNumber}");

        public void NotForTheNetwork() => Runs.Add("unmarked");
    }
}
