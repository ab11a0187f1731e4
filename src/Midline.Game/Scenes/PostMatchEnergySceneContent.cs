using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>The coin screen as a card that a results screen places beside its balance.</summary>
public static class PostMatchEnergySceneContent
{
    /// <summary>Size of the coin card.</summary>
    public static readonly Vector2 Size = new(380, 330);

    /// <summary>Where the coin card sits on an online results screen: right of the title, across from the animal.</summary>
    public static readonly Vector2 ResultOffset = new(420, 60);

    /// <summary>Builds the coin card at an anchor and offset of the parent; its Play button leads to the lobby.</summary>
    public static PostMatchEnergyScene Build(Scene scene, GameObject parent, Vector2 anchor, Vector2 offset)
    {
        var card = Ui.Panel(scene, parent, "PostMatchEnergy", anchor, offset, Size, Palette.Card, Palette.CardEdge);
        Ui.Text(scene, card, "CoinHeading", "Daily coins", Ui.Top, new Vector2(0, 36), new Vector2(340, 40), 30, Palette.Accent);
        Ui.Text(scene, card, "CoinCountdownLabel", "100 coins again in", Ui.Top, new Vector2(0, 82), new Vector2(340, 28), 20, Palette.Muted);
        var info = Ui.Text(scene, card, "StagePlayerInformationText", "", Ui.Top, new Vector2(0, 128), new Vector2(340, 52), 40, Palette.Text);
        info.wrap = true;
        var record = Ui.Text(scene, card, "RecordEnergyText", "", Ui.Top, new Vector2(0, 194), new Vector2(340, 56), 18, Palette.Muted);
        record.wrap = true;
        var play = Ui.Button(scene, card, "CoinPlayButton", "Play", Ui.Bottom, new Vector2(0, -50), new Vector2(300, 60));
        play.gameObject.SetActive(false);
        var energy = card.AddComponent(new PostMatchEnergyScene
        {
            stagePlayerInformationText = info,
            recordEnergyText = record,
            playButton = play.gameObject,
        });
        play.OnClick("playGame", energy.playGame);
        return energy;
    }
}
