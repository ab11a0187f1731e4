using System.Collections;
using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Engine.Timing;
using Midline.Engine.UI;
using Midline.Net.Protocol;

namespace Midline.Game.Frontend;

/// <summary>
/// The line-up before an online match: names (this device's marked "(you)") with each player's animal as the room
/// hears of it, a tip, the match's coins and count; the master starts the match 5 s on,
/// and if the master leaves meanwhile, whoever is master next starts it when the 5 s would have ended. Leave goes back
/// to the menu with the coins given back.
/// </summary>
public sealed class PreMatchSceneScript : Component, INetSessionListener
{
    /// <summary>Coins an online match costs.</summary>
    public const int MatchCost = 100;

    /// <summary>Seconds before the master loads the first stage for the room.</summary>
    public const float Delay = 5f;

    /// <summary>First player's name (Right team).</summary>
    public UiText? firstPlayerText;

    /// <summary>Second player's name (Right team).</summary>
    public UiText? secondPlayerText;

    /// <summary>Third player's name (Left team).</summary>
    public UiText? thirdPlayerText;

    /// <summary>Fourth player's name (Left team).</summary>
    public UiText? fourthPlayerText;

    /// <summary>The tip shown.</summary>
    public UiText? tipsText;

    /// <summary>The four seats' animal pictures, first to fourth; each shows once the room holds that player's animal.</summary>
    public UiImage?[] animalPictures = new UiImage?[4];

    /// <summary>Added to this device's own name.</summary>
    public const string YouMark = " (you)";

    private Sequence? _start;

    /// <inheritdoc />
    public override void Start()
    {
        Host.Net.AddListener(this);
        // Only the room's master loads the first stage for the room; a device alone has no room to start.
        if (Host.Net.InRoom && Host.Net.IsMasterClient)
        {
            var endsAt = Online.RoomKeys.LineUpEndsAt;
            if (ReadEndsAt() is null)
            {
                Host.Net.SetRoomProperty(endsAt, (Host.Net.ServerTime + Delay).ToString("R", CultureInfo.InvariantCulture));
            }
            _start = StartSequence(StartMatch(Remaining()));
        }
        var prefs = Host.Prefs;
        StoreSeating();
        // Each device tells the room its animal now (stage 1 tells it again), so the line-up can show all four.
        var animal = prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "lion");
        if (Host.Net.InRoom && Host.Net.LocalPlayerNumber != 0)
        {
            Host.Net.SetRoomProperty(Online.RoomKeys.Animal(Host.Net.LocalPlayerNumber), Animals.IsAnimal(animal) ? animal : "lion");
        }
        var own = Host.Net.InRoom ? Online.OnlineAuthority.SeatOfThisDevice(Host) : null;
        var texts = new[] { firstPlayerText, secondPlayerText, thirdPlayerText, fourthPlayerText };
        for (var i = 0; i < texts.Length; i++)
        {
            var name = prefs.GetString(ProfileKeys.PlayerNameKeys[i]);
            SetText(texts[i], own is { } seat && (int)seat == i && name.Length > 0 ? name + YouMark : name);
        }
        ShowAnimals();
        SetText(tipsText, PreMatchTips.All[Host.Random.Range(0, PreMatchTips.All.Count)]);
        // A device back in the line-up after a drop has paid and counted this match already.
        var back = prefs.GetInt(ProfileKeys.MatchStake) != 0 && Host.Net.InRoom && MatchSeat.Fresh(Host) == Host.Net.RejoinSecret;
        // A watcher plays for nothing: no stake, no match counted.
        if (!back && !Host.Net.IsWatching)
        {
            MatchStake.Take(Host, Remaining());
            prefs.SetInt(ProfileKeys.GameCount, prefs.HasKey(ProfileKeys.GameCount) ? prefs.GetInt(ProfileKeys.GameCount) + 1 : 1);
        }
    }

    /// <inheritdoc />
    public override void OnDestroy() => Host.Net.RemoveListener(this);

    /// <inheritdoc />
    public override void Update() => ShowAnimals();

    // A seat's picture shows the animal the room holds for its player; nothing, or anything but an animal, shows none.
    private void ShowAnimals()
    {
        var numbers = Host.Net.InRoom ? Online.OnlineAuthority.SeatNumbers(Host) : new int[4];
        for (var i = 0; i < animalPictures.Length; i++)
        {
            if (animalPictures[i] is not { } picture)
            {
                continue;
            }
            var animal = i < numbers.Length && numbers[i] != 0 ? Host.Net.GetRoomProperty(Online.RoomKeys.Animal(numbers[i])) ?? "" : "";
            var known = Animals.IsAnimal(animal);
            if (known)
            {
                picture.sprite = Animals.SpriteOf(animal);
            }
            if (picture.gameObject.ActiveSelf != known)
            {
                picture.gameObject.SetActive(known);
            }
        }
    }

    /// <summary>The Leave button: out of the room, the coins back, to the menu.</summary>
    public void leaveLineUp()
    {
        if (Host.Net.InRoom && Host.Net.LeaveRoom())
        {
            return;
        }
        BackToMenu();
    }

    /// <inheritdoc />
    public void OnMasterClientSwitched(NetPlayer newMaster)
    {
        // The wait goes on from where it stood on the old master's clock, not from the start.
        if (newMaster.IsLocal && _start is not { IsDone: false })
        {
            _start = StartSequence(StartMatch(Remaining()));
        }
    }

    /// <inheritdoc />
    public void OnLeftRoom() => BackToMenu();

    /// <inheritdoc />
    public void OnDisconnected(Net.Transport.NetDisconnectReason reason)
    {
        if (!Host.Net.IsReconnecting)
        {
            BackToMenu();
        }
    }

    private void BackToMenu()
    {
        MatchSeat.Forget(Host);
        if (Host.Net.RoomNotPlayed)
        {
            // The lobby tells why and looks for another room.
            MatchStake.GiveBackUnplayed(Host);
            Host.LoadScene(SceneNames.LauncherScene);
            return;
        }
        MatchStake.Resolve(Host);
        Host.LoadScene(SceneNames.CharacterSelection);
    }

    private double? ReadEndsAt() =>
        double.TryParse(Host.Net.GetRoomProperty(Online.RoomKeys.LineUpEndsAt), NumberStyles.Float, CultureInfo.InvariantCulture, out var at) && double.IsFinite(at)
            ? at
            : null;

    private float Remaining() => ReadEndsAt() is { } at ? (float)Math.Clamp(at - Host.Net.ServerTime, 0, Delay) : Delay;

    // The seating comes from the room, where the master wrote it when the room filled, so every device (and whichever
    // becomes master later) holds this match's slots; a slot the room does not name reads 0, never an earlier match's.
    private void StoreSeating()
    {
        foreach (var key in ProfileKeys.SlotKeys)
        {
            var text = Host.Net.InRoom ? Host.Net.GetRoomProperty(key) : null;
            var number = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= NetLimits.MaxPlayerNumber ? n : 0;
            Host.Prefs.SetInt(key, number);
        }
    }

    private IEnumerator StartMatch(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Host.Net.LoadLevel(SceneNames.MainGame);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }
}
