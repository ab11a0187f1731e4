using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Game.Match;
using Midline.Game.Online;
using Midline.Engine.UI;
using Midline.Net.Protocol;

namespace Midline.Game.Frontend;

/// <summary>
/// The online results: the room's two scores, this device's team result by its seat in the room's seating (not by its
/// place in the current player list, which a leave shifts), the coins won, the four names by seat; leaving the room
/// goes on to the menu after a draw, else the win or loss screen, and so does Continue with no room to leave.
/// </summary>
public sealed class GameOverScript : Component, INetSessionListener
{
    /// <summary>Coins a won online match brings.</summary>
    public const int WinReward = 200;

    /// <summary>Coins a drawn online match gives back (the stake).</summary>
    public const int DrawRefund = 100;

    /// <summary>The draw text.</summary>
    public const string DrawText = "The game is a Draw";

    /// <summary>The text of a device that is not one of the four players of the list.</summary>
    public const string WinnersText = "The winners are ";

    /// <summary>Left (Red) team's score.</summary>
    public UiText? leftScoreText;

    /// <summary>Right (Blue) team's score.</summary>
    public UiText? rightScoreText;

    /// <summary>This device's result.</summary>
    public UiText? resultText;

    /// <summary>What the match did to this device's coins, and the balance now.</summary>
    public UiText? coinChangeText;

    /// <summary>Nick name of the list's first player.</summary>
    public UiText? player1name;

    /// <summary>Nick name of the list's second player.</summary>
    public UiText? player2name;

    /// <summary>Nick name of the list's third player.</summary>
    public UiText? player3name;

    /// <summary>Nick name of the list's fourth player.</summary>
    public UiText? player4name;

    /// <summary>Shown after a win.</summary>
    public GameObject? Victory_UI;

    /// <summary>Shown after a loss.</summary>
    public GameObject? Defeat_UI;

    /// <summary>Shown after a draw.</summary>
    public GameObject? Draw_UI;

    /// <summary>True once this device was paid the win reward.</summary>
    public bool isEnergyLevelIncreased;

    /// <summary>True when the scores are level.</summary>
    public bool isGameDraw;

    /// <summary>"Play again together", offered after a match in a room with a code only.</summary>
    public UiButton? playAgainButton;

    /// <summary>Who of the four plays again, and who is awaited.</summary>
    public UiText? playAgainText;

    /// <summary>Continue, which moves aside for "Play again together" where it is offered.</summary>
    public UiElement? continueButton;

    /// <summary>Where the two buttons stand side by side.</summary>
    public const float ButtonsApart = 175f;

    private bool _again;
    private string _refusal = "";

    /// <inheritdoc />
    public override void Start()
    {
        Host.Net.AddListener(this);
        // The match is over: a restarted game has nothing to rejoin.
        MatchSeat.Forget(Host);
        Victory_UI?.SetActive(false);
        Defeat_UI?.SetActive(false);
        Draw_UI?.SetActive(false);
        var net = Host.Net;
        var leftStored = net.GetRoomProperty(RoomKeys.LeftScore) ?? "";
        var rightStored = net.GetRoomProperty(RoomKeys.RightScore) ?? "";
        SetText(leftScoreText, ScoreShown(leftStored));
        SetText(rightScoreText, ScoreShown(rightStored));
        var left = BotResult.ParseScore(leftStored);
        var right = BotResult.ParseScore(rightStored);
        ShowNames();
        // A watcher has no seat to take into a new room.
        OfferPlayAgain(net.InRoom && net.RoomCode.Length > 0 && !net.IsWatching);
        // A device back on the results after a drop was paid for this match when it first saw them.
        var secret = net.InRoom ? net.RejoinSecret : "";
        _paid = secret.Length > 0 && Host.Prefs.GetString(ProfileKeys.ResultPaidFor) == secret;
        if (secret.Length > 0)
        {
            Host.Prefs.SetString(ProfileKeys.ResultPaidFor, secret);
        }
        if (net.IsWatching)
        {
            // A watcher is in no team and has staked nothing: the result, and no coins.
            SetText(resultText, left == right ? DrawText : WinnersText + (right > left ? "Blue" : "Red"));
            SetText(coinChangeText, "");
            return;
        }
        if (left == right)
        {
            SetText(resultText, DrawText);
            Draw_UI?.SetActive(true);
            isGameDraw = true;
            var afterDraw = AddCoins(DrawRefund);
            SetText(coinChangeText, CoinChange(DrawRefund, afterDraw));
            return;
        }

        if (OnlineAuthority.SeatOfThisDevice(Host) is not { } seat)
        {
            SetText(resultText, WinnersText);
            return;
        }
        var blue = seat is PlayerSlot.First or PlayerSlot.Second;
        var won = blue == right > left;
        SetText(resultText, $"Your team ({(blue ? "Blue" : "Red")}) {(won ? "Won" : "Lost")}");
        (won ? Victory_UI : Defeat_UI)?.SetActive(true);
        if (won)
        {
            PayWin();
        }
        SetText(coinChangeText, CoinChange(won ? WinReward : 0, Host.Prefs.GetInt(ProfileKeys.EnergyLevel)));
    }

    /// <summary>The coin line of the results: what the match brought (a loss brings nothing back) and the balance.</summary>
    public static string CoinChange(int coins, int balance)
    {
        var now = balance.ToString(CultureInfo.InvariantCulture);
        return coins switch
        {
            WinReward => $"+{WinReward} coins: you have {now}",
            DrawRefund => $"+{DrawRefund} coins, your stake back: you have {now}",
            _ => $"The {PreMatchSceneScript.MatchCost} coins of the stake are spent: you have {now}",
        };
    }

    /// <inheritdoc />
    public override void OnDestroy() => Host.Net.RemoveListener(this);

    /// <summary>How long Continue waits for the room service to let the device go before it moves on all the same.</summary>
    public const float LeaveWait = 2f;

    /// <summary>
    /// Continue: leaves the room when connected, and the room-left notification moves on; with no room to leave (the
    /// connection is gone), or no answer within 2 s, it moves on at once.
    /// </summary>
    public void LeaveRoom()
    {
        MatchSeat.Forget(Host);
        if (_again)
        {
            // On the way to the new room already: the player changed his mind.
            Host.Net.Disconnect();
            Host.LoadScene(NextScene);
            return;
        }

        if (Host.Net.IsConnected && Host.Net.InRoom && Host.Net.LeaveRoom())
        {
            StartSequence(MoveOnAfter(LeaveWait));
            return;
        }
        if (!Host.Net.IsConnected || !Host.Net.InRoom)
        {
            Host.LoadScene(NextScene);
        }
    }

    private System.Collections.IEnumerator MoveOnAfter(float seconds)
    {
        yield return Engine.Timing.Wait.Seconds(seconds);
        Host.LoadScene(NextScene);
    }

    /// <summary>The scene that follows the room being left.</summary>
    public string NextScene => isGameDraw ? SceneNames.CharacterSelection
        : isEnergyLevelIncreased ? SceneNames.RewardScene : SceneNames.LoserScene;

    /// <inheritdoc />
    public void OnLeftRoom()
    {
        if (_again)
        {
            GoToNewRoom();
            return;
        }
        Host.LoadScene(NextScene);
    }

    /// <inheritdoc />
    public void OnJoinedRoom()
    {
        if (_again)
        {
            GoToNewRoom();
        }
    }

    /// <inheritdoc />
    public void OnRoomRefused(RoomRefusal reason)
    {
        if (!_again)
        {
            return;
        }
        _again = false;
        _refusal = PlayAgainText.FullText(Host.Net.PlayAgainGroup?.Code ?? "");
        SetButton(PlayAgainText.ButtonText, true);
    }

    /// <summary>
    /// "Play again together": the service seats this player in the new room of the match's four (the first to press
    /// makes it), and the lobby's waiting screen of that room follows.
    /// </summary>
    public void playAgain()
    {
        if (_again || !Host.Net.PlayAgain())
        {
            return;
        }
        _again = true;
        _refusal = "";
        SetButton(PlayAgainText.JoiningText, false);
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (playAgainText is { } text && playAgainButton is { } button && button.gameObject.ActiveSelf)
        {
            text.text = _refusal.Length > 0 ? _refusal : PlayAgainText.Results(Host.Net.PlayAgainGroup, Host.Net.PlayAgainSecondsLeft);
        }
    }

    private bool _goneAgain;

    private void GoToNewRoom()
    {
        if (_goneAgain)
        {
            return;
        }
        _goneAgain = true;
        // The win or loss screen is skipped: a win still counts among the victories, as that screen would count it.
        if (isEnergyLevelIncreased)
        {
            ProfileKeys.CountVictory(Host.Prefs);
        }
        Host.LoadScene(SceneNames.LauncherScene);
    }

    private void OfferPlayAgain(bool offered)
    {
        playAgainButton?.gameObject.SetActive(offered);
        if (continueButton != null)
        {
            continueButton.anchoredPosition = continueButton.anchoredPosition with { X = offered ? ButtonsApart : 0 };
        }
        SetText(playAgainText, "");
    }

    private void SetButton(string label, bool interactable)
    {
        if (playAgainButton == null)
        {
            return;
        }
        playAgainButton.interactable = interactable;
        if (playAgainButton.gameObject.FindChild("Label")?.GetComponent<UiText>() is { } text)
        {
            text.text = label;
        }
    }

    private void PayWin()
    {
        var prefs = Host.Prefs;
        var balance = AddCoins(WinReward);
        isEnergyLevelIncreased = true;
        if (balance > prefs.GetInt(ProfileKeys.RecordEnergyLevel))
        {
            prefs.SetInt(ProfileKeys.RecordEnergyLevel, balance);
            prefs.SetString(ProfileKeys.RecordEnergyTime, Host.WallClock.LocalLongDate);
        }
    }

    private bool _paid;

    private int AddCoins(int coins)
    {
        if (_paid)
        {
            return Host.Prefs.GetInt(ProfileKeys.EnergyLevel);
        }
        var balance = Host.Prefs.GetInt(ProfileKeys.EnergyLevel) + coins;
        Host.Prefs.SetInt(ProfileKeys.EnergyLevel, balance);
        return balance;
    }

    // The four names by seat, as the line-up showed them, so that a leave moves nobody to the other team.
    private void ShowNames()
    {
        var texts = new[] { player1name, player2name, player3name, player4name };
        for (var i = 0; i < texts.Length; i++)
        {
            SetText(texts[i], Host.Prefs.GetString(ProfileKeys.PlayerNameKeys[i]));
        }
    }

    // A score is shown as the room holds it when it is a number; anything else shows as 0, as it counts.
    private static string ScoreShown(string stored) =>
        BotResult.ParseScore(stored).ToString(CultureInfo.InvariantCulture);

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }
}
