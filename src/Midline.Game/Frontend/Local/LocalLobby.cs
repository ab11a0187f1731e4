using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Game.Bots;
using Midline.Game.Match;
using Midline.Game.Scenes;

namespace Midline.Game.Frontend;

/// <summary>
/// The local lobby: up to four people join by pressing their device's join button (the left half of the keyboard,
/// its right half, or any gamepad), each picks a team and an animal, and Start plays the bot match's stages with
/// them; the seats nobody takes are the computer's, at the level chosen here (the bot level of the profile). A
/// keyboard half uses its own keys: Move joins, the turns pick the team (left for Red, right for Blue), Grab the
/// animal, Hide leaves. A gamepad: A joins, the d-pad's sides or the stick the team, X or the d-pad's up and down
/// the animal, B leaves (a pad nobody holds goes back to the menu while nobody has joined), Start starts. Alone, a
/// person plays for Blue: that is the bot match. A press toward a full team swaps places with the person who joined
/// that team last, so any line-up can be had whatever order people joined in. Leaving for the menu with people
/// joined asks first.
/// </summary>
public sealed class LocalLobby : Component
{
    /// <summary>Most people at one machine.</summary>
    public const int MaxPeople = 4;

    /// <summary>Most people on one team.</summary>
    public const int TeamSize = 2;

    /// <summary>How far a pad's stick must lean to pick a team.</summary>
    public const float StickPick = 0.6f;

    /// <summary>The four places' cards.</summary>
    public LobbyCard[] cards = Array.Empty<LobbyCard>();

    /// <summary>The computer's level on its button.</summary>
    public UiText? levelText;

    /// <summary>What the last press did, when it needs saying.</summary>
    public UiText? messageText;

    /// <summary>The question before the joins are let go, hidden until Back or Escape is pressed with people joined.</summary>
    public GameObject? leaveQuestion;

    private readonly List<Entry> _people = new();
    private readonly bool[] _stickLeaning = new bool[InputState.MaxPads];
    private static readonly InputDevice[] Keyboards = { InputDevice.KeysLeft, InputDevice.KeysRight };

    /// <summary>The people who have joined, in place order: each with his device, team and animal.</summary>
    public IReadOnlyList<(InputDevice Device, Team Team, string Animal)> People =>
        _people.Select(p => (p.Device, TeamOf(p), Animals.All[p.Animal])).ToList();

    /// <inheritdoc />
    public override void Start()
    {
        LocalLineup.End(Host);
        Scene.MenuNavigation = MenuNavigation.KeysOnly;
        foreach (var device in Keyboards)
        {
            Host.Input.ActionsOf(device);
        }
        for (var pad = 0; pad < InputState.MaxPads; pad++)
        {
            Host.Input.ActionsOf(InputDevice.Gamepad(pad));
        }
        Refresh();
    }

    /// <inheritdoc />
    public override void Update()
    {
        // While the question is open, the devices' keys answer nothing here.
        if (leaveQuestion is { ActiveSelf: true })
        {
            return;
        }
        var changed = false;
        foreach (var device in Keyboards)
        {
            changed |= KeyboardHalf(device);
        }
        for (var pad = 0; pad < InputState.MaxPads; pad++)
        {
            changed |= Gamepad(pad);
            if (Scene.IsUnloaded || Host.PendingScene != null)
            {
                return;
            }
        }
        if (changed)
        {
            Refresh();
        }
    }

    /// <summary>Seats a device in the next free place; nothing when it is seated already or all four are taken.</summary>
    public bool Join(InputDevice device)
    {
        if (_people.Exists(p => p.Device == device))
        {
            return false;
        }
        if (_people.Count >= MaxPeople)
        {
            Show("Four are playing already");
            return false;
        }
        var team = _people.Count(p => TeamOf(p) == Team.Right) < TeamSize ? Team.Right : Team.Left;
        var taken = _people.Select(p => p.Animal).ToHashSet();
        var first = _people.Count == 0 ? Math.Max(0, Animals.All.ToList().IndexOf(Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "lion"))) : 0;
        var animal = Enumerable.Range(0, Animals.All.Count).Select(i => (first + i) % Animals.All.Count).FirstOrDefault(i => !taken.Contains(i), first);
        _people.Add(new Entry(device) { Team = team, Animal = animal });
        Show("");
        return true;
    }

    /// <summary>Lets a device's person go; the places after his move up.</summary>
    public bool Leave(InputDevice device)
    {
        var removed = _people.RemoveAll(p => p.Device == device) > 0;
        if (_people.Count == 1)
        {
            _people[0].Team = Team.Right;
        }
        return removed;
    }

    /// <summary>Puts a device's person on a team, if it has room; alone, a person plays for Blue.</summary>
    public bool PickTeam(InputDevice device, Team team)
    {
        if (_people.Find(p => p.Device == device) is not { } entry || TeamOf(entry) == team)
        {
            return false;
        }
        if (_people.Count == 1)
        {
            Show("Alone you play for Blue: a second player can pick");
            return false;
        }
        if (_people.LastOrDefault(p => p != entry && TeamOf(p) == team) is { } last
            && _people.Count(p => p != entry && TeamOf(p) == team) >= TeamSize)
        {
            // The team is full: its last joiner takes the mover's place on the other team.
            last.Team = entry.Team;
            entry.Team = team;
            Show($"{NameOf(_people.IndexOf(entry) + 1)} and {NameOf(_people.IndexOf(last) + 1)} swapped teams");
            return true;
        }
        entry.Team = team;
        Show("");
        return true;
    }

    /// <summary>Gives a device's person the next (+1) or previous (−1) animal.</summary>
    public bool StepAnimal(InputDevice device, int step)
    {
        if (_people.Find(p => p.Device == device) is not { } entry)
        {
            return false;
        }
        entry.Animal = (entry.Animal + step + Animals.All.Count) % Animals.All.Count;
        return true;
    }

    /// <summary>The computer's level one step on (+1) or back (−1), kept as the profile's bot level.</summary>
    public void changeLevel(int step)
    {
        var level = Math.Clamp(BotLevel.Read(Host.Prefs) + step, 1, 3);
        Host.Prefs.SetInt(ProfileKeys.BotLevel, level);
        Refresh();
    }

    /// <summary>The level button's press: the next level, round from 3 to 1.</summary>
    public void nextLevel()
    {
        var level = BotLevel.Read(Host.Prefs) % 3 + 1;
        Host.Prefs.SetInt(ProfileKeys.BotLevel, level);
        Refresh();
    }

    /// <summary>The line-up the lobby stands at: Blue's people in the first two seats, Red's in the last two.</summary>
    public LocalLineup Lineup()
    {
        var players = new List<LocalPlayer>();
        var blue = new Queue<PlayerSlot>(new[] { PlayerSlot.First, PlayerSlot.Second });
        var red = new Queue<PlayerSlot>(new[] { PlayerSlot.Third, PlayerSlot.Fourth });
        for (var i = 0; i < _people.Count; i++)
        {
            var p = _people[i];
            var slot = TeamOf(p) == Team.Right ? blue.Dequeue() : red.Dequeue();
            players.Add(new LocalPlayer(i + 1, p.Device, slot, Animals.All[p.Animal], NameOf(i + 1)));
        }
        return new LocalLineup(players);
    }

    /// <summary>Starts the match with the people who joined; nothing until someone has.</summary>
    public void startMatch()
    {
        if (_people.Count == 0)
        {
            Show("Join first: " + JoinKeys());
            return;
        }
        LocalLineup.Begin(Host, Lineup());
        Host.LoadScene(SceneNames.PreBotMatchScene);
    }

    /// <summary>Back to the main menu; with people joined, the question asks first.</summary>
    public void leaveLocalLobby()
    {
        if (_people.Count > 0 && leaveQuestion != null)
        {
            leaveQuestion.SetActive(true);
            return;
        }
        confirmLeave();
    }

    /// <summary>The question's answer to leave: the joins are let go and the menu opens.</summary>
    public void confirmLeave() => Host.LoadScene(SceneNames.CharacterSelection);

    /// <summary>The question's answer to stay: everyone stays joined.</summary>
    public void stayInLobby() => leaveQuestion?.SetActive(false);

    private bool KeyboardHalf(InputDevice device)
    {
        var actions = Host.Input.ActionsOf(device);
        if (!_people.Exists(p => p.Device == device))
        {
            return actions.Pressed(GameAction.Move) && Join(device);
        }
        if (actions.Pressed(GameAction.Hide))
        {
            return Leave(device);
        }
        var changed = false;
        if (actions.Pressed(GameAction.TurnLeft))
        {
            changed |= PickTeam(device, Team.Left);
        }
        if (actions.Pressed(GameAction.TurnRight))
        {
            changed |= PickTeam(device, Team.Right);
        }
        if (actions.Pressed(GameAction.Grab))
        {
            changed |= StepAnimal(device, 1);
        }
        return changed;
    }

    private bool Gamepad(int pad)
    {
        var input = Host.Input;
        var device = InputDevice.Gamepad(pad);
        bool Pressed(PadButton b) => input.GetButtonDown(b, pad);
        var seated = _people.Exists(p => p.Device == device);
        if (Pressed(PadButton.Start))
        {
            if (!seated && _people.Count == 0)
            {
                Join(device);
            }
            startMatch();
            return true;
        }
        var stick = input.PadStick(pad).X;
        var leaning = MathF.Abs(stick) >= StickPick;
        var leanedNow = leaning && !_stickLeaning[pad];
        _stickLeaning[pad] = leaning;
        if (!seated)
        {
            if (Pressed(PadButton.South))
            {
                return Join(device);
            }
            // A pad nobody holds takes the lobby back to the menu only while nobody has joined.
            if (Pressed(PadButton.East) && _people.Count == 0)
            {
                leaveLocalLobby();
            }
            return false;
        }
        if (Pressed(PadButton.East))
        {
            return Leave(device);
        }
        var changed = false;
        if (Pressed(PadButton.DpadLeft) || (leanedNow && stick < 0))
        {
            changed |= PickTeam(device, Team.Left);
        }
        if (Pressed(PadButton.DpadRight) || (leanedNow && stick > 0))
        {
            changed |= PickTeam(device, Team.Right);
        }
        if (Pressed(PadButton.West) || Pressed(PadButton.DpadDown))
        {
            changed |= StepAnimal(device, 1);
        }
        if (Pressed(PadButton.DpadUp))
        {
            changed |= StepAnimal(device, -1);
        }
        return changed;
    }

    // Alone, a person plays for Blue whatever he picked: one person is the bot match.
    private Team TeamOf(Entry p) => _people.Count == 1 ? Team.Right : p.Team;

    private string NameOf(int number)
    {
        var stored = Host.Prefs.GetString(ProfileKeys.PlayerName);
        return number == 1 && stored.Length > 0 ? stored : $"Player {number}";
    }

    private static string TeamName(Team team) => team == Team.Right ? "Blue" : "Red";

    private string JoinKeys()
    {
        var left = Host.Input.BindingsOf(DeviceKind.KeysLeft).FirstOrDefault(b => b.Action == GameAction.Move)?.Keys.FirstOrDefault();
        var right = Host.Input.BindingsOf(DeviceKind.KeysRight).FirstOrDefault(b => b.Action == GameAction.Move)?.Keys.FirstOrDefault();
        return $"{Label(left)} on the left keys, {Label(right)} on the right keys, or A on a gamepad";
    }

    private static string Label(Key? key) => key is { } k ? InputLabels.Of(k) : "?";

    private string Controls(InputDevice device)
    {
        if (device.IsGamepad)
        {
            return "D-pad: team \u00b7 X: animal\nB: leave \u00b7 Start: play";
        }
        string K(GameAction a) => Label(Host.Input.BindingsOf(device.Kind).FirstOrDefault(b => b.Action == a)?.Keys.FirstOrDefault());
        return $"{K(GameAction.TurnLeft)} / {K(GameAction.TurnRight)}: team \u00b7 {K(GameAction.Grab)}: animal\n{K(GameAction.Hide)}: leave";
    }

    private void Show(string message)
    {
        if (messageText != null)
        {
            messageText.text = message;
        }
    }

    private void Refresh()
    {
        for (var i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            var entry = i < _people.Count ? _people[i] : null;
            card.joined?.SetActive(entry != null);
            card.empty?.SetActive(entry == null);
            if (entry == null)
            {
                Set(card.joinKeys, JoinKeys().Replace(", or ", "\n").Replace(", ", "\n"));
                continue;
            }
            var team = TeamOf(entry);
            Set(card.device, entry.Device.ToString());
            Set(card.name, NameOf(i + 1));
            Set(card.animal, Animals.Title(Animals.All[entry.Animal]));
            Set(card.team, _people.Count == 1 ? "Blue team (alone)" : TeamName(team) + " team");
            Set(card.controls, Controls(entry.Device));
            if (card.teamPill != null)
            {
                card.teamPill.color = Palette.Of(team);
            }
            if (card.picture != null)
            {
                card.picture.sprite = Animals.SpriteOf(Animals.All[entry.Animal]);
            }
        }
        Set(levelText, "Computer level: " + BotLevel.Read(Host.Prefs).ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }

    private sealed class Entry(InputDevice device)
    {
        public InputDevice Device { get; } = device;

        public Team Team { get; set; }

        public int Animal { get; set; }
    }
}
