using System.Numerics;
using Midline.Engine.Input;
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Online;
using Midline.Game.Players;
using Midline.Server.Service;

namespace Midline.Tests.Online;

/// <summary>
/// "The computer plays for a player who drops": four games in a room by code whose creator chose it, a player killed
/// and restarted, the master dropping, and who may choose it.
/// </summary>
public sealed class RoomDropStandInTests
{
    private static Vector2 At(LobbyDevice d, string name)
    {
        var p = RoomFixture.Character(d, name).gameObject.Position;
        return new Vector2(p.X, p.Y);
    }

    // How far the character went on each device's copy over a time, frame by frame.
    private static double[] Travel(RoomFixture room, LobbyDevice[] on, string name, double seconds)
    {
        var travel = new double[on.Length];
        var last = on.Select(d => At(d, name)).ToArray();
        for (var t = 0.0; t < seconds; t += LobbyRig.Frame)
        {
            room.Rig.RunFrame();
            for (var i = 0; i < on.Length; i++)
            {
                var now = At(on[i], name);
                travel[i] += Vector2.Distance(now, last[i]);
                last[i] = now;
            }
        }
        return travel;
    }

    private static string Tag(LobbyDevice d, string name) =>
        RoomFixture.Character(d, name).nameText!.GetComponent<Midline.Engine.Rendering.TextRenderer>()!.text;

    private static string Notice(LobbyDevice d) =>
        d.Host.Scene!.FindIncludingHidden("RoomNoticeText")?.GetComponent<Midline.Engine.UI.UiText>()?.text ?? "";

    private static ComputerControl? StandIn(LobbyDevice d, string name) => RoomFixture.Character(d, name).GetComponent<ComputerControl>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_killed_in_stage_two_is_played_by_the_computer_where_the_room_chose_it_stands_still_where_not_and_steers_again_on_her_return(bool chosen)
    {
        using var room = new RoomFixture(cuttable: true, dropStandIn: chosen ? 2 : null);
        room.RunUntilStage("secondStage");
        room.Rig.Run(3);
        var cleo = room.Devices[2];
        var name = Assert.Single(RoomFixture.Steered(cleo));
        // She has moved her character off its spawn point, and it has come to rest, before her game dies.
        for (var i = 0; i < 4; i++)
        {
            cleo.Host.Input.Tap(Key.Space);
            room.Rig.Run(0.3);
        }
        room.Rig.Run(6);
        room.Rig.Crash(cleo);
        room.Rig.Run(0.5);
        var watching = new[] { room.Master, room.Devices[1], room.Devices[3] };
        // The others are told what happens to her character, and its tag says who plays it.
        Assert.All(watching, d => Assert.Equal(chosen ? RoomNotices.StandInAwayText("Cleo") : RoomNotices.AwayText("Cleo"), Notice(d)));
        Assert.All(watching, d => Assert.Equal(chosen ? "Cleo" + SeatStandIn.TagSuffix : "Cleo", Tag(d, name)));

        var travel = Travel(room, watching, name, 6);
        if (chosen)
        {
            // The master's device steers it with the bot match's computer player, and every device sees it move.
            Assert.True(StandIn(room.Master, name)!.StandingIn);
            Assert.All(watching[1..], d => Assert.False(StandIn(d, name)!.StandingIn));
            Assert.All(travel, t => Assert.True(t > 2, $"the stand-in went {t:0.00} units"));
            Assert.All(watching[1..], d => Assert.InRange(Vector2.Distance(At(d, name), At(room.Master, name)), 0, 1.5));
        }
        else
        {
            // As before: nothing of the computer's is on the character, and it stands where it was left.
            Assert.All(watching, d => Assert.Null(StandIn(d, name)));
            Assert.All(travel, t => Assert.True(t < 0.05, $"the character went {t:0.00} units"));
        }
        Assert.DoesNotContain(name, RoomFixture.Steered(room.Master));

        var again = room.Rig.Device(cleo.Prefs, "characterSelection");
        room.Rig.Run(0.1);
        again.Press("RejoinButton");
        room.Rig.RunUntil(() => again.SceneName == "secondStage" && RoomFixture.Characters(again).Count() == 4
            && RoomFixture.Steered(again).SequenceEqual([name]), 5, "his character back");
        var masterAt = At(room.Master, name);
        // She takes it over where it is on the master (where the computer left it, or where it stood), not at the
        // spawn point where her restarted game first put it.
        Assert.InRange(Vector2.Distance(At(again, name), masterAt), 0, 0.5);
        if (chosen)
        {
            Assert.False(StandIn(room.Master, name)!.StandingIn);
            Assert.False(RoomFixture.Character(room.Master, name).computerStandsIn);
        }

        room.Rig.Run(0.1);
        Assert.All(watching, d => Assert.Equal("Cleo", Tag(d, name)));
        // Left alone the character glides to a stop: the computer has let go everywhere.
        var four = new[] { room.Master, room.Devices[1], again, room.Devices[3] };
        room.Rig.Run(2);
        Assert.All(Travel(room, four, name, 2), t => Assert.True(t < 0.3, $"the character went {t:0.00} units after it was handed back"));
        // And it answers his keys, on every device.
        var before = four.Select(d => At(d, name)).ToArray();
        for (var i = 0; i < 4; i++)
        {
            again.Host.Input.Tap(Key.Space);
            room.Rig.Run(0.3);
        }
        room.Rig.Run(0.5);
        Assert.All(four.Select((d, i) => Vector2.Distance(At(d, name), before[i])), moved => Assert.True(moved > 1, $"moved {moved:0.00} units"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_computer_raids_for_a_dropped_raider_touches_the_defenders_and_banks_the_points_for_his_team(int level)
    {
        using var room = new RoomFixture(cuttable: true, dropStandIn: level);
        room.RunUntilStage("secondStage");
        room.Rig.Run(1);
        // Cleo raids in the second stage; her game dies a second in, and nobody else touches a key.
        var cleo = room.Devices[2];
        Assert.Equal(["Attacker Left"], RoomFixture.Steered(cleo));
        room.Rig.Crash(cleo);
        var three = new[] { room.Master, room.Devices[1], room.Devices[3] };
        var start = room.Rig.Time;
        room.Rig.RunUntil(() => three.All(d => d.SceneName == "thirdStage"), 60, "the third stage");
        // Home before the 45 s with what it touched: the Left team's score on every device, the stage ended early.
        var left = int.Parse(room.Master.Net.GetRoomProperty(RoomKeys.LeftScore)!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(left, 1, 2);
        Assert.All(three, d => Assert.Equal((left.ToString(System.Globalization.CultureInfo.InvariantCulture), "0"),
            (d.Net.GetRoomProperty(RoomKeys.LeftScore), d.Net.GetRoomProperty(RoomKeys.RightScore))));
        // The third stage came before the second's 45 s were up, its 6 s break included.
        Assert.True(room.Rig.Time - start < 45, $"the stage and its break took {room.Rig.Time - start:0.0} s");
    }

    [Fact]
    public void When_the_master_drops_too_the_new_master_plays_every_empty_seat_and_hands_each_back()
    {
        using var room = new RoomFixture(devices => devices[0].Prefs.SetString("selectedAnimalCharacter", "rhino"), cuttable: true, dropStandIn: 3);
        room.RunUntilStage("secondStage");
        room.Rig.Run(3);
        var (ada, ben, dan) = (room.Master, room.Devices[1], room.Devices[3]);
        var dans = Assert.Single(RoomFixture.Steered(dan));
        var adas = Assert.Single(RoomFixture.Steered(ada));
        room.Rig.Links[dan].Cut = true;
        room.Rig.Run(4.5);
        Assert.True(StandIn(ada, dans)!.StandingIn);

        room.Rig.Crash(ada);
        room.Rig.Run(0.5);
        Assert.True(ben.Net.IsMasterClient);
        // The old master's stand-in ends with his game; the new master's plays both seats, his own he steers himself.
        Assert.All(new[] { dans, adas }, n => Assert.True(StandIn(ben, n)!.StandingIn, $"{n} stood in for on the new master"));
        Assert.False(StandIn(ben, Assert.Single(RoomFixture.Steered(ben)))!.StandingIn);
        var travel = Travel(room, [ben, room.Devices[2]], adas, 4);
        Assert.All(travel, t => Assert.True(t > 1, $"the old master's character went {t:0.00} units"));

        room.Rig.Links[dan].Cut = false;
        room.Rig.RunUntil(() => !dan.Net.IsReconnecting && RoomFixture.Steered(dan).SequenceEqual([dans]), 5, "Dan back");
        Assert.False(StandIn(ben, dans)!.StandingIn);
        Assert.True(StandIn(ben, adas)!.StandingIn);
        Assert.InRange(Vector2.Distance(At(dan, dans), At(ben, dans)), 0, 0.5);

        // Ada does not come back within the seat's 30 s: the computer plays on for her, also in the next stage.
        var three = new[] { ben, room.Devices[2], dan };
        room.Rig.RunUntil(() => Notice(ben) == RoomNotices.StandInLeftText("Ada"), 30, "Ada gone for good");
        room.Rig.RunUntil(() => three.All(d => d.SceneName == "thirdStage" && RoomFixture.Characters(d).Count() == 4), 30, "the third stage");
        room.Rig.Run(2);
        var adasNext = Midline.Game.Match.StagePlan.ByScene(Midline.Game.Match.MatchMode.Online, "thirdStage")!.SteeredBy(Midline.Game.Match.PlayerSlot.First)!.Name;
        Assert.True(StandIn(ben, adasNext)!.StandingIn);
        // Away when the stage began, she sent no animal for it: the stand-in wears the one she chose for the match.
        Assert.All(three, d => Assert.Equal("animal/rhino", RoomFixture.Character(d, adasNext).childVisualAid!.GetComponent<Midline.Engine.Rendering.SpriteRenderer>()!.sprite));
        Assert.All(Travel(room, three, adasNext, 4), t => Assert.True(t > 1, $"her third stage character went {t:0.00} units"));
    }

    [Fact]
    public void Only_the_rooms_creator_switches_it_and_only_while_the_room_waits_and_everyone_sees_his_choice()
    {
        // The service guards the game's key: a key of another form would be anyone's to set.
        Assert.True(Midline.Net.Protocol.RoomSettings.IsSetting(RoomKeys.DropStandIn));
        using var rig = new LobbyRig();
        var ada = rig.Device("Ada");
        ada.Prefs.SetInt("BotLevel", 3);
        ada.Press("CreateRoomButton");
        rig.RunUntil(() => ada.Net.InRoom, 2, "the room made");
        var code = ada.Net.RoomCode;
        var ben = rig.Device("Ben");
        ben.Net.GameVersion = ada.Net.GameVersion;
        ben.Net.NickName = "Ben";
        ben.Net.Connect();
        rig.RunUntil(() => ben.Net.IsConnected, 2, "Ben connected");
        ben.Net.JoinCodeRoom(code);
        rig.RunUntil(() => ben.Net.InRoom, 2, "Ben in the room");
        rig.Run(0.2);
        Assert.All(new[] { ada, ben }, d => Assert.Equal(("Off", DropStandInSwitch.OffText), (Label(d), Hint(d, strip: d == ben))));

        ada.Press("DropStandInSwitch");
        rig.Run(0.2);
        // The creator's level is the room's.
        Assert.All(new[] { ada, ben }, d => Assert.Equal(3, DropStandIn.Level(d.Net)));
        Assert.Equal(("On", DropStandInSwitch.OnText(3)), (Label(ben), Hint(ben, strip: true)));
        Assert.EndsWith(DropStandInSwitch.CreatorChoosesText, Hint(ben, strip: false));

        // Ben's switch takes no press, and a set of his own is refused by the service: the room keeps Ada's choice.
        ben.Press("DropStandInSwitch");
        var refusedBefore = rig.Service.Refusals[RefusalKind.NotCreator];
        ben.Net.SetRoomProperties(new Dictionary<string, string?> { [RoomKeys.DropStandIn] = null },
            new Dictionary<string, string?> { [RoomKeys.DropStandIn] = "3" });
        rig.Run(0.2);
        Assert.Equal(refusedBefore + 1, rig.Service.Refusals[RefusalKind.NotCreator]);
        Assert.All(new[] { ada, ben }, d => Assert.Equal(3, DropStandIn.Level(d.Net)));

        // Once the room is closed for its match, not even the creator changes it.
        foreach (var n in new[] { "Cleo", "Dan" })
        {
            var d = rig.Device(n);
            d.Net.GameVersion = ada.Net.GameVersion;
            d.Net.NickName = n;
            d.Net.Connect();
            rig.RunUntil(() => d.Net.IsConnected, 2, $"{n} connected");
            d.Net.JoinCodeRoom(code);
        }
        rig.RunUntil(() => rig.Devices.All(d => d.SceneName == "PreMatchScene"), 3, "the line-up");
        ada.Net.SetRoomProperties(new Dictionary<string, string?> { [RoomKeys.DropStandIn] = null },
            new Dictionary<string, string?> { [RoomKeys.DropStandIn] = "3" });
        rig.Run(0.2);
        Assert.Equal(refusedBefore + 2, rig.Service.Refusals[RefusalKind.NotCreator]);
        Assert.All(rig.Devices, d => Assert.Equal(3, DropStandIn.Level(d.Net)));
    }

    private static string Label(LobbyDevice d) =>
        d.Host.Scene!.FindIncludingHidden("DropStandInSwitch")!.FindChild("Label")!.GetComponent<Midline.Engine.UI.UiText>()!.text;

    private static string Hint(LobbyDevice d, bool strip)
    {
        var text = d.Host.Scene!.FindIncludingHidden("DropStandInHint")!.GetComponent<Midline.Engine.UI.UiText>()!.text;
        return strip && text.EndsWith(" " + DropStandInSwitch.CreatorChoosesText, StringComparison.Ordinal)
            ? text[..^(DropStandInSwitch.CreatorChoosesText.Length + 1)]
            : text;
    }
}
