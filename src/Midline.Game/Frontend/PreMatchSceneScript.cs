using System.Collections;
using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Timing;
using Midline.Engine.UI;
using Midline.Net.Protocol;

namespace Midline.Game.Frontend;

/// <summary>The line-up before an online match: names, a tip, the match's coins and count; the master starts the match.</summary>
public sealed class PreMatchSceneScript : Component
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

    /// <inheritdoc />
    public override void Start()
    {
        // Only the room's master loads the first stage for the room; a device alone has no room to start.
        if (Host.Net.InRoom && Host.Net.IsMasterClient)
        {
            StartSequence(StartMatch());
        }
        var prefs = Host.Prefs;
        StoreSeating();
        SetText(firstPlayerText, prefs.GetString(ProfileKeys.FirstPlayer));
        SetText(secondPlayerText, prefs.GetString(ProfileKeys.SecondPlayer));
        SetText(thirdPlayerText, prefs.GetString(ProfileKeys.ThirdPlayer));
        SetText(fourthPlayerText, prefs.GetString(ProfileKeys.FourthPlayer));
        prefs.SetInt(ProfileKeys.EnergyLevel, prefs.GetInt(ProfileKeys.EnergyLevel) - MatchCost);
        SetText(tipsText, PreMatchTips.All[Host.Random.Range(0, PreMatchTips.All.Count)]);
        prefs.SetInt(ProfileKeys.GameCount, prefs.HasKey(ProfileKeys.GameCount) ? prefs.GetInt(ProfileKeys.GameCount) + 1 : 1);
    }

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

    private IEnumerator StartMatch()
    {
        yield return Wait.Seconds(Delay);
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
