using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// Shows the house adverts of the host's advert service over the scene: the banner card at its position and the
/// full-screen card with its countdown, which a click on it or Escape, Enter or Space closes once it may close.
/// </summary>
public sealed class HouseAdvertCards : Component
{
    /// <summary>The cards, title and line: the game's invitations.</summary>
    public static readonly (string Title, string Line)[] Cards =
    {
        ("Play online with friends", "Four players, one room: meet your friends on the field."),
        ("Try the tutorial", "Learn every role: raid, defend and support."),
        ("Pick another animal", "Lion, panda, rhino or elephant: who will you be?"),
        ("Raise the difficulty", "Beat the bots and they grow stronger."),
    };

    /// <summary>What each card opens when it is clicked, in the order of <see cref="Cards"/>.</summary>
    public static readonly string[] Offers =
    {
        SceneNames.LauncherScene, SceneNames.OverViewTutorial, SceneNames.CharacterSelection, SceneNames.PreBotMatchScene,
    };

    /// <summary>The mark on every card in test mode.</summary>
    public const string TestMark = "TEST";

    /// <summary>Scene-assigned parts of the banner.</summary>
    public GameObject? banner;
    public UiText? bannerTitle;
    public UiText? bannerLine;
    public UiText? bannerTest;

    /// <summary>Scene-assigned parts of the full-screen card.</summary>
    public GameObject? fullScreen;
    public UiText? fullScreenTitle;
    public UiText? fullScreenLine;
    public UiText? fullScreenTest;
    public UiText? countdown;

    /// <summary>Where the banner's centre sits for each position (anchor, offset).</summary>
    public (System.Numerics.Vector2 Anchor, System.Numerics.Vector2 Offset) topLeft, bottomCenter;

    /// <inheritdoc/>
    public override bool UpdatesWhilePaused => true;

    /// <inheritdoc/>
    public override void Start() => Show();

    /// <inheritdoc/>
    public override void Update()
    {
        if (Host.Adverts is HouseAdService { FullScreenShown: true } ads
            && PressedToClose(Host.Input.Actions))
        {
            ads.Close();
        }
        Show();
    }

    /// <summary>The full-screen card's click: closes it once it may close.</summary>
    public void closeAdvert()
    {
        if (Host.Adverts is HouseAdService ads)
        {
            ads.Close();
            Show();
        }
    }

    /// <summary>The banner's click: it opens what its card offers.</summary>
    public void openBannerOffer()
    {
        if (Host.Adverts is HouseAdService { BannerShown: true } ads)
        {
            Open(ads.BannerCard);
        }
    }

    /// <summary>The full-screen card's own click, once it may close: it closes and opens what the card offers.</summary>
    public void openFullScreenOffer()
    {
        if (Host.Adverts is not HouseAdService { FullScreenShown: true } ads)
        {
            return;
        }
        if (!ads.CanClose)
        {
            return;
        }
        var card = ads.FullScreenCard;
        ads.Close();
        Show();
        Open(card);
    }

    private void Open(int card)
    {
        var offer = Offers[card % Offers.Length];
        if (offer != Scene.Name)
        {
            Host.LoadScene(offer);
        }
    }

    // Escape, Enter or Space, or a face button of the pad: the confirming presses of the stage's actions.
    private static bool PressedToClose(ActionState actions) =>
        actions.Pressed(GameAction.Pause) || actions.Pressed(GameAction.Grab) || actions.Pressed(GameAction.Move);

    private void Show()
    {
        if (Host.Adverts is not HouseAdService ads)
        {
            return;
        }
        var mark = ads.TestMode ? TestMark : "";
        if (banner != null)
        {
            banner.SetActive(ads.BannerShown);
            var place = ads.BannerPosition == BannerPosition.TopLeft ? topLeft : bottomCenter;
            if (banner.GetComponent<UiElement>() is { } element)
            {
                element.anchor = place.Anchor;
                element.anchoredPosition = place.Offset;
            }
            Fill(ads.BannerCard, bannerTitle, bannerLine, bannerTest, mark);
        }
        if (fullScreen != null)
        {
            fullScreen.SetActive(ads.FullScreenShown);
            Fill(ads.FullScreenCard, fullScreenTitle, fullScreenLine, fullScreenTest, mark);
            if (countdown != null)
            {
                countdown.text = ads.CanClose ? "Close  (click or press Enter)" : $"You can close this in {(int)Math.Ceiling(ads.SecondsUntilClosable)} s";
            }
        }
    }

    private static void Fill(int card, UiText? title, UiText? line, UiText? test, string mark)
    {
        var (t, l) = Cards[card % Cards.Length];
        if (title != null)
        {
            title.text = t;
        }
        if (line != null)
        {
            line.text = l;
        }
        if (test != null)
        {
            test.text = mark;
        }
    }
}
