using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Bots;
using Midline.Game.Online;

namespace Midline.Game.Frontend;

/// <summary>
/// The switch "The computer plays for a player who drops" on the waiting screen of a room by code. Its creator
/// switches it; it then holds his computer level, the room's level of play. Everyone else in the room sees what he
/// chose. The room service takes the setting from the creator alone and only while the room waits, so the switch asks
/// on the room's value as it stands and shows the room's answer, never its own guess.
/// </summary>
public sealed class DropStandInSwitch : Component
{
    /// <summary>Beside the switch while it is off.</summary>
    public const string OffText = "Off: his character stands still until he is back.";

    /// <summary>What the others are told of who chooses.</summary>
    public const string CreatorChoosesText = "The room's creator chooses.";

    /// <summary>The lobby, which knows whether this device made the room.</summary>
    public Launcher? launcher;

    /// <summary>The switch's button; only the room's creator can press it.</summary>
    public UiButton? button;

    /// <summary>The button's label: "On" or "Off".</summary>
    public UiText? stateText;

    /// <summary>The line under the switch: what it does at which level, and who chooses.</summary>
    public UiText? hintText;

    /// <summary>Beside the switch while it is on.</summary>
    public static string OnText(int level) => $"On: the computer plays at level {level} of {BotLevel.Highest} until he is back.";

    /// <summary>True on the device that made the room, while it waits for its players.</summary>
    public bool MayChoose => launcher is { CreatedRoom: true } && Host.Net.InRoom && Host.Net.IsRoomOpen;

    /// <inheritdoc />
    public override void Update()
    {
        var level = DropStandIn.Level(Host.Net);
        var mayChoose = MayChoose;
        if (stateText != null)
        {
            stateText.text = level != null ? "On" : "Off";
        }
        if (button != null)
        {
            button.interactable = mayChoose;
            button.focusable = mayChoose;
        }
        if (hintText != null)
        {
            var line = level is { } l ? OnText(l) : OffText;
            hintText.text = mayChoose ? line : $"{line} {CreatorChoosesText}";
        }
    }

    /// <summary>The switch pressed: the room's creator turns the setting over, at his own computer level.</summary>
    public void toggleDropStandIn()
    {
        if (!MayChoose)
        {
            return;
        }
        var now = Host.Net.GetRoomProperty(RoomKeys.DropStandIn);
        var next = now == null ? DropStandIn.ValueFor(BotLevel.Read(Host.Prefs)) : null;
        Host.Net.SetRoomProperties(
            new Dictionary<string, string?> { [RoomKeys.DropStandIn] = next },
            new Dictionary<string, string?> { [RoomKeys.DropStandIn] = now });
    }
}
