/*
 * Drives the local lobby with key and pad presses, checks who sits where, then follows those seats
 * into the stages and the results. Tap and Pad spend one frame on each press, and StartAndPlayIn
 * carries a filled lobby past the first stage's freeze, so people must be seated before it is
 * called. Team.Right is Blue and Team.Left is Red. The last test stands apart: it plays the bot
 * match twice, once through the lobby, and compares the digests of the two runs.
 */
using System.Security.Cryptography;
using System.Text;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Tests.Local;

/// <summary>
/// Two to four people at one machine: the local lobby seats each device once, each person steers only the character
/// his seat gives him, the computer plays the empty seats, and one person alone plays exactly the bot match.
/// </summary>
public sealed class LocalMatchTests
{
    /// <summary>
    /// Running a frame for each tap makes two taps of one key count as two presses, and leaves the
    /// result ready for the assert that follows.
    /// </summary>
    private static void Tap(GameFixture game, Key key)
    {
        game.Host.Input.Tap(key);
        game.RunFrame();
    }

    /// <summary>
    /// Down and up both arrive before the one frame, so the game has to notice a button pressed and
    /// released between two frames.
    /// </summary>
    private static void Pad(GameFixture game, int pad, PadButton button)
    {
        game.Host.Input.ButtonDown(button, pad);
        game.Host.Input.ButtonUp(button, pad);
        game.RunFrame();
    }

    // From the lobby to the first stage's start, past its message.
    private static void StartAndPlayIn(GameFixture game)
    {
        // Sits out the navigator's press delay first: the joins before it took only a frame each,
        // so Enter could otherwise fall within that delay.
        game.Run(UiNavigator.PressDelay);
        Tap(game, Key.Enter);
        Assert.Equal("PreBotMatchScene", game.SceneName);
        game.RunUntilSceneChanges(6);
        Assert.Equal("BotMainGame", game.SceneName);
        // The freeze lasts 5 s from the stage's first frame, so 5.2 s leaves the characters free
        // to move with only about 0.2 s played.
        game.Run(5.2);
    }

    private static float Speed(GameFixture game, string name) => game.Find<RigidBody>(name).Velocity.Length();

    [Fact]
    public void The_lobby_seats_each_device_once_two_to_a_team_and_a_person_alone_plays_for_Blue()
    {
        var game = new GameFixture("localLobby");
        var lobby = game.Component<LocalLobby>();
        Tap(game, Key.W);
        // This second W comes from a device that already has a seat, so it must not add a person.
        Tap(game, Key.W);
        Assert.Single(lobby.People);
        // Alone, the team stays Blue.
        Tap(game, Key.A);
        Assert.Equal(Team.Right, lobby.People[0].Team);
        Assert.Equal("Alone you play for Blue: a second player can pick", game.Find<UiText>("LobbyMessage").text);

        Tap(game, Key.Up);
        // Pad 2 joins before pad 0 so that the list below shows places following the order of
        // joining, not the pad numbers.
        Pad(game, 2, PadButton.South);
        Pad(game, 0, PadButton.South);
        Assert.Equal(new[] { InputDevice.KeysLeft, InputDevice.KeysRight, InputDevice.Gamepad(2), InputDevice.Gamepad(0) }, lobby.People.Select(p => p.Device));
        Assert.Equal(new[] { Team.Right, Team.Right, Team.Left, Team.Left }, lobby.People.Select(p => p.Team));
        // The pad on Red can change its animal and leave, and the place after it moves up.
        var before = lobby.People[2].Animal;
        Pad(game, 2, PadButton.West);
        Assert.NotEqual(before, lobby.People[2].Animal);
        Tap(game, Key.Q);
        Assert.Equal(new[] { InputDevice.KeysRight, InputDevice.Gamepad(2), InputDevice.Gamepad(0) }, lobby.People.Select(p => p.Device));
        // Pad 0 has to leave before the Left tap: with two people still on Red, the right half
        // would swap with Red's last joiner instead of joining the other pad there.
        Pad(game, 0, PadButton.East);
        Tap(game, Key.Left);
        Assert.Equal(new[] { Team.Left, Team.Left }, lobby.People.Select(p => p.Team));

        // Both on Red: the computer takes Blue's two seats.
        var lineup = lobby.Lineup();
        // Red's seats are the third and fourth slots. Numbers count the people present, so the
        // right half, second to join, is now number 1.
        Assert.Equal(new[] { PlayerSlot.Third, PlayerSlot.Fourth }, lineup.People.Select(p => p.Slot));
        Assert.Equal(new[] { 1, 2 }, lineup.People.Select(p => p.Number));
        Assert.False(lineup.HasPersonOn(Team.Right));
    }

    [Fact]
    public void Four_people_get_any_teams_they_want_whatever_order_they_joined_in_by_swapping_with_a_full_team_s_last_joiner()
    {
        var game = new GameFixture("localLobby");
        var lobby = game.Component<LocalLobby>();
        Tap(game, Key.W);
        Tap(game, Key.Up);
        Pad(game, 0, PadButton.South);
        Pad(game, 1, PadButton.South);
        Assert.Equal(new[] { Team.Right, Team.Right, Team.Left, Team.Left }, lobby.People.Select(p => p.Team));

        // The first person wants Red, which is full: Red's last joiner, the fourth, goes to Blue in his place.
        Tap(game, Key.A);
        Assert.Equal(new[] { Team.Left, Team.Right, Team.Left, Team.Right }, lobby.People.Select(p => p.Team));
        Assert.Equal("Player 1 and Player 4 swapped teams", game.Find<UiText>("LobbyMessage").text);
        Assert.Equal("Red team", game.Find<UiText>("Place1Team").text);
        // The third wants Blue: its last joiner is the fourth again, who goes back to Red.
        Pad(game, 0, PadButton.DpadRight);
        Assert.Equal(new[] { Team.Left, Team.Right, Team.Right, Team.Left }, lobby.People.Select(p => p.Team));

        var lineup = lobby.Lineup();
        // Slots are dealt within a team in order of place: persons 2 and 3 on Blue take First and
        // Second, persons 1 and 4 on Red take Third and Fourth.
        Assert.Equal(new[] { PlayerSlot.Third, PlayerSlot.First, PlayerSlot.Second, PlayerSlot.Fourth }, lineup.People.Select(p => p.Slot));
        Assert.True(lineup.HasPersonOn(Team.Right) && lineup.HasPersonOn(Team.Left));
    }

    [Fact]
    public void Leaving_the_lobby_with_people_joined_asks_first_and_staying_keeps_every_join()
    {
        var game = new GameFixture("localLobby");
        var lobby = game.Component<LocalLobby>();
        Tap(game, Key.W);
        Tap(game, Key.Up);
        game.Run(UiNavigator.PressDelay);
        Tap(game, Key.Escape);
        var question = game.Scene.FindIncludingHidden("LeaveLobbyQuestion")!;
        Assert.True(question.ActiveSelf);
        Assert.Equal("localLobby", game.SceneName);
        // The keys of the halves answer nothing while it asks; Enter and Escape both stay.
        Tap(game, Key.Q);
        Assert.Equal(2, lobby.People.Count);
        Tap(game, Key.Enter);
        Assert.False(question.ActiveSelf);
        Assert.Equal(2, lobby.People.Count);
        Tap(game, Key.Escape);
        // The first Escape opened the question again and this one closes it, so the pair must end
        // with it hidden and the lobby still there.
        Tap(game, Key.Escape);
        Assert.False(question.ActiveSelf);

        Tap(game, Key.Escape);
        game.Click("LeaveLobbyQuestionYes");
        game.RunFrame();
        Assert.Equal("characterSelection", game.SceneName);
    }

    [Fact]
    public void Two_people_on_the_keyboard_halves_each_move_only_their_own_character_and_play_on_to_both_teams_results()
    {
        var game = new GameFixture("localLobby", computerPlayers: true);
        Tap(game, Key.W);
        Tap(game, Key.Up);
        // The right half's left turn puts its person on Red, the team on the left.
        Tap(game, Key.Left);
        StartAndPlayIn(game);
        var raider = game.Find<CharacterBody>("Attacker Right");
        var defender = game.Find<CharacterBody>("Defender Left");
        // One person on each team gets that team's first seat, which leaves the second seats to
        // the computer.
        Assert.Equal((1, 2), (raider.seat.Person, defender.seat.Person));
        Assert.All(game.Scene.FindComponents<CharacterBody>().Where(c => c != raider && c != defender), c => Assert.True(c.IsComputerSteered));

        // The whole keyboard's Space steers nobody; each half steers its own person alone.
        Tap(game, Key.Space);
        game.Run(0.1);
        // Read before either half has pushed, so both speeds must be exactly zero. The freeze is
        // already over and can't be what holds them still.
        Assert.Equal((0f, 0f), (Speed(game, "Attacker Right"), Speed(game, "Defender Left")));
        var turned = (raider.gameObject.Rotation, defender.gameObject.Rotation);
        // A is released before W is tapped, so the push measured below isn't mixed with a turn.
        game.Host.Input.KeyDown(Key.A);
        game.Run(0.2);
        game.Host.Input.KeyUp(Key.A);
        Assert.NotEqual(turned.Item1, raider.gameObject.Rotation);
        Assert.Equal(turned.Item2, defender.gameObject.Rotation);
        Tap(game, Key.W);
        game.Run(0.1);
        Assert.True(Speed(game, "Attacker Right") > 1f);
        Assert.Equal(0f, Speed(game, "Defender Left"), 3);
        Tap(game, Key.Up);
        game.Run(0.1);
        Assert.True(Speed(game, "Defender Left") > 1f);

        // On to the end; the view keeps the whole field at its resting size all along.
        var restSize = Midline.Game.Scenes.StageField.CameraRestSize;
        // Gathers over the whole run: a single frame with another size sets it for good, and the
        // assert after the run reports it. Only scenes whose names begin with "Bot" are measured,
        // since the others don't show the field.
        var zoomed = false;
        var ended = game.RunUntil(() =>
        {
            zoomed |= game.Scene.MainCamera is { } cam && game.Scene.Name.StartsWith("Bot", StringComparison.Ordinal) && MathF.Abs(cam.orthographicSize - restSize) > 1e-3f;
            return game.SceneName == "localResults";
        }, 240);
        Assert.True(ended, $"the match ended on {game.SceneName}");
        Assert.False(zoomed);
        Assert.Contains(game.Find<UiText>("ResultText").text, new[] { "Blue team wins!", "Red team wins!", "Draw" });
        Assert.Equal(("Player 1", "Player 2", "Computer", "Computer"),
            (game.Find<UiText>("BlueSeat1Name").text, game.Find<UiText>("RedSeat1Name").text, game.Find<UiText>("BlueSeat2Name").text, game.Find<UiText>("RedSeat2Name").text));

        game.Click("mainMenu");
        // Going back to the menu must clear both records of the seating, the lineup on the host
        // and the people known to the input, or a later match could start with these seats.
        Assert.Null(LocalLineup.Of(game.Host));
        Assert.Empty(game.Host.Input.People);
    }

    [Fact]
    public void With_four_people_no_computer_player_moves_and_a_pad_steers_its_own_with_the_stick()
    {
        // The computer is switched on though no seat is left for it, so if it steered a person's
        // character the 10 s of stillness below would fail.
        var game = new GameFixture("localLobby", computerPlayers: true);
        Tap(game, Key.W);
        Tap(game, Key.Up);
        Pad(game, 0, PadButton.South);
        Pad(game, 1, PadButton.South);
        StartAndPlayIn(game);
        var characters = game.Scene.FindComponents<CharacterBody>().ToList();
        Assert.Equal(new[] { 1, 2, 3, 4 }, characters.Select(c => c.seat.Person).OrderBy(n => n));
        var start = characters.ToDictionary(c => c.gameObject.Name, c => (c.gameObject.Position, c.gameObject.Rotation));
        game.Run(10);
        Assert.All(characters, c => Assert.Equal(start[c.gameObject.Name], (c.gameObject.Position, c.gameObject.Rotation)));

        // The first pad's person holds the Red Defender "Defender Left": the stick turns it, A pushes it.
        var mine = game.Find<CharacterBody>("Defender Left");
        // Pad 0 joined third, which makes it the first on Red, and this Defender is Red's first
        // seat.
        Assert.Equal(InputDevice.Gamepad(0), mine.Person!.Device);
        game.Host.Input.SetPadStick(0, 0, 1);
        Pad(game, 0, PadButton.South);
        game.Run(0.1);
        // The stick at x 0, y 1 points straight up, a rotation of 90 degrees.
        Assert.Equal(90f, mine.gameObject.Rotation, 3);
        Assert.True(Speed(game, "Defender Left") > 0.5f);
        Assert.All(characters.Where(c => c != mine), c => Assert.Equal(start[c.gameObject.Name], (c.gameObject.Position, c.gameObject.Rotation)));
    }

    [Fact]
    public void Two_people_wear_their_own_colours_and_numbers_and_the_HUD_names_each_one_s_role_and_keys()
    {
        var game = new GameFixture("localLobby");
        Tap(game, Key.W);
        Tap(game, Key.Up);
        // Neither person has changed team, so both play for Blue, hence the Raider and Support
        // roles below.
        StartAndPlayIn(game);
        var badges = game.Scene.AllObjects.Where(o => o.Name == "PersonBadge").ToList();
        Assert.Equal(2, badges.Count);
        Assert.Equal(new[] { LocalLineup.ColourOf(1), LocalLineup.ColourOf(2) },
            badges.Select(b => b.GetComponent<SpriteRenderer>()!.color));
        Assert.Equal(new[] { "1", "2" }, badges.Select(b => b.FindChild("PersonNumber")!.GetComponent<TextRenderer>()!.text));
        Assert.Equal(("Raider", "Support"), (game.Find<UiText>("Person1Role").text, game.Find<UiText>("Person2Role").text));
        Assert.Equal(("W: move", "Up: move"), (game.Find<UiText>("Person1MoveKey").text, game.Find<UiText>("Person2MoveKey").text));
        Assert.False(game.Scene.FindIncludingHidden("MoveButton")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    public void One_person_alone_in_the_local_lobby_plays_the_bot_match_frame_for_frame(int seed, int level)
    {
        // The runs share seed and level and differ only in the way in, so equal digests mean the
        // lobby added no object to a stage and changed no place, turn or time there.
        Assert.Equal(Digest(BotMatchSimulation.StartMatch(seed, level)), Digest(BotMatchSimulation.StartMatch(seed, level, throughLocalLobby: true)));
    }

    // Every frame of the four stages: the clock, and every object's name, place, turn and whether it shows.
    private static string Digest(GameHost host)
    {
        // The hash is fed frame by frame, so the text of up to 40,000 frames is never held at
        // once. The host must already be in a stage, as the loop stops at the first scene that
        // isn't one.
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var frames = 0;
        while (host.Scene is { } scene && StagePlan.StageNumber(MatchMode.Bot, scene.Name) > 0 && frames < 40_000)
        {
            host.RunFrame(BotMatchSimulation.Frame);
            frames++;
            // The scene is read again because the frame just run may have changed it. "R" writes
            // the time exactly, so even the smallest drift of the clock changes the digest.
            var line = new StringBuilder().Append(host.Scene!.Name).Append(host.Clock.Time.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            foreach (var o in host.Scene.AllObjects)
            {
                var p = o.Position;
                line.Append(o.Name).Append(p.X).Append(',').Append(p.Y).Append(',').Append(o.Rotation).Append(o.ActiveInHierarchy);
            }
            hash.AppendData(Encoding.UTF8.GetBytes(line.ToString()));
        }
        // The frame count and last scene stand in clear before the hash, so a failed comparison
        // shows whether the runs differ in length or ending, or only in between.
        return $"{frames} {host.Scene?.Name} {Convert.ToHexString(hash.GetHashAndReset())}";
    }
}
