using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>The house advert cards over any scene: a banner card and a full-screen card, both hidden until shown.</summary>
public static class AdvertOverlay
{
    /// <summary>Draws over every other UI of the scene, the pause panel included.</summary>
    public const int SortingOrder = 200;

    /// <summary>Name of the overlay's root object.</summary>
    public const string Name = "AdvertCards";

    /// <summary>Size of the banner card.</summary>
    public static readonly Vector2 BannerSize = new(560, 96);

    /// <summary>
    /// Adds the overlay to a scene that lacks it once the game has started its house adverts, at the start of every
    /// frame: the cards sit over every scene, so a banner outlives the scene that asked for it, as a real provider's would.
    /// </summary>
    public static void AddOnceStarted(Scene scene)
    {
        if (scene.Host.Session.Get<IAdService>() is HouseAdService { Initialized: true } && scene.FindIncludingHidden(Name) == null)
        {
            Build(scene);
        }
    }

    /// <summary>Builds the overlay into a scene.</summary>
    public static void Build(Scene scene)
    {
        var root = scene.CreateObject(Name);
        root.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, size = UiElement.CanvasSize, sortingOrder = SortingOrder });
        var cards = new HouseAdvertCards
        {
            topLeft = (Ui.TopLeft, new Vector2(BannerSize.X / 2 + 12, BannerSize.Y / 2 + 12)),
            bottomCenter = (Ui.Bottom, new Vector2(0, -BannerSize.Y / 2 - 12)),
        };

        var banner = Ui.Panel(scene, root, "AdvertBanner", Ui.Bottom, cards.bottomCenter.Offset, BannerSize, Palette.Card, Palette.Accent);
        cards.banner = banner;
        banner.AddComponent(new UiButton()).OnClick("openBannerOffer", cards.openBannerOffer);
        Ui.Panel(scene, banner, "AdvertBannerBadge", Ui.TopLeft, new Vector2(44, 48), new Vector2(64, 64), Palette.Accent).GetComponent<UiImage>()!.shape = ShapeKind.Circle;
        Ui.Text(scene, banner, "AdvertBannerBadgeText", "M", Ui.TopLeft, new Vector2(44, 48), new Vector2(64, 64), 36, Palette.OnAccent);
        cards.bannerTitle = Ui.Text(scene, banner, "AdvertBannerTitle", "", Ui.TopLeft, new Vector2(318, 30), new Vector2(440, 34), 26, Palette.Accent, TextAlign.Left);
        cards.bannerLine = Ui.Text(scene, banner, "AdvertBannerLine", "", Ui.TopLeft, new Vector2(318, 66), new Vector2(440, 28), 18, Palette.Text, TextAlign.Left);
        cards.bannerTest = Ui.Text(scene, banner, "AdvertBannerTest", "", Ui.TopRight, new Vector2(-36, 18), new Vector2(64, 24), 16, Palette.Red);
        banner.SetActive(false);

        var full = Ui.Panel(scene, root, "AdvertFullScreen", Ui.Center, Vector2.Zero, UiElement.CanvasSize, Palette.Night.WithAlpha(0.94f));
        full.GetComponent<UiImage>()!.shape = ShapeKind.Box;
        full.AddComponent(new UiButton()).OnClick("closeAdvert", cards.closeAdvert);
        cards.fullScreen = full;
        var card = Ui.Panel(scene, full, "AdvertFullScreenCard", Ui.Center, Vector2.Zero, new Vector2(760, 440), Palette.Card, Palette.Accent);
        // The card itself opens what it offers; the dark backdrop round it only closes.
        card.AddComponent(new UiButton()).OnClick("openFullScreenOffer", cards.openFullScreenOffer);
        Ui.Panel(scene, card, "AdvertFullScreenBadge", Ui.Top, new Vector2(0, 92), new Vector2(120, 120), Palette.Accent).GetComponent<UiImage>()!.shape = ShapeKind.Circle;
        Ui.Text(scene, card, "AdvertFullScreenBadgeText", "M", Ui.Top, new Vector2(0, 92), new Vector2(120, 120), 72, Palette.OnAccent);
        cards.fullScreenTitle = Ui.Text(scene, card, "AdvertFullScreenTitle", "", Ui.Top, new Vector2(0, 200), new Vector2(700, 60), 48, Palette.Accent);
        cards.fullScreenLine = Ui.Text(scene, card, "AdvertFullScreenLine", "", Ui.Top, new Vector2(0, 260), new Vector2(700, 36), 24, Palette.Text);
        cards.countdown = Ui.Text(scene, card, "AdvertCountdown", "", Ui.Bottom, new Vector2(0, -50), new Vector2(700, 36), 24, Palette.Muted);
        cards.fullScreenTest = Ui.Text(scene, card, "AdvertFullScreenTest", "", Ui.TopRight, new Vector2(-60, 30), new Vector2(100, 36), 28, Palette.Red);
        full.SetActive(false);

        root.AddComponent(cards);
    }
}
