using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Match;

namespace Midline.Game.Frontend;

/// <summary>
/// The result of a match several people played at one machine: which team won, the score, and both teams with
/// their people and animals. Play again starts the same line-up once more; Main menu ends it. Local matches neither
/// cost nor earn coins and leave the bot level as the lobby set it.
/// </summary>
public sealed class LocalResultsScript : Component
{
    /// <summary>The result in large type.</summary>
    public UiText? resultText;

    /// <summary>"Blue 3 - 1 Red".</summary>
    public UiText? scoreText;

    /// <inheritdoc />
    public override void Start()
    {
        var store = new BotScoreStore(Host.Prefs);
        var right = BotResult.ParseScore(store.Read(Team.Right));
        var left = BotResult.ParseScore(store.Read(Team.Left));
        if (resultText != null)
        {
            resultText.text = right == left ? "Draw" : right > left ? "Blue team wins!" : "Red team wins!";
            resultText.color = right == left ? Scenes.Palette.Muted : Scenes.Palette.Of(right > left ? Team.Right : Team.Left);
        }
        if (scoreText != null)
        {
            scoreText.text = string.Create(CultureInfo.InvariantCulture, $"Blue {right} - {left} Red");
        }
    }

    /// <summary>The same people again, from the first stage.</summary>
    public void playAgain()
    {
        if (LocalLineup.Of(Host) is { } lineup)
        {
            LocalLineup.Begin(Host, lineup);
            Host.LoadScene(SceneNames.PreBotMatchScene);
        }
        else
        {
            Host.LoadScene(SceneNames.LocalLobby);
        }
    }

    /// <summary>Back to the main menu; the line-up ends there.</summary>
    public void mainMenu() => Host.LoadScene(SceneNames.CharacterSelection);
}
