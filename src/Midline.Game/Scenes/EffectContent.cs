/*
 * Fills a SceneCatalog with factories for short particle effects and for the banners that close a
 * stage. Register only stores lambdas; objects are made when the catalog runs one, and since the
 * ParticleBurst is created inside the lambda, copies don't share a component. Effects go through
 * Burst, which places them at the requested position and schedules their removal. Banners go
 * through Banner, which ignores that position, hangs the strip on the scene's canvas and schedules
 * no removal of its own.
 */
using System.Numerics;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Match;

namespace Midline.Game.Scenes;

/// <summary>The effect and banner templates the stages spawn copies of.</summary>
public static class EffectContent
{
    /// <summary>Registers every template.</summary>
    public static void Register(SceneCatalog catalog)
    {
        // The shortest effect here: its longest lifetime is 0.1, so Burst removes the object after
        // 0.1 + 0.05 = 0.15 seconds.
        catalog.AddTemplate(EffectTemplates.Clash, (s, p, r) => Burst(s, EffectTemplates.Clash, p, new ParticleBurst
        {
            count = 14, colors = new[] { Rgba.White, Palette.Accent }, speed = new Vector2(3, 7), lifetime = new Vector2(0.08f, 0.1f),
            pieceSize = new Vector2(0.14f, 0.14f), drag = 4,
        }, "tackle"));
        catalog.AddTemplate(EffectTemplates.AttackerPoint, (s, p, r) => Burst(s, EffectTemplates.AttackerPoint, p, new ParticleBurst
        {
            count = 30, colors = new[] { Palette.Accent, Rgba.White }, speed = new Vector2(2, 5), lifetime = new Vector2(0.5f, 0.9f),
            pieceSize = new Vector2(0.16f, 0.16f), shape = ShapeKind.Circle, drag = 2.5f,
        }, "point"));
        // Passing null for the sound means Burst adds no SoundSource, so this effect is silent in
        // itself.
        catalog.AddTemplate(EffectTemplates.DefenderPoint, (s, p, r) => Burst(s, EffectTemplates.DefenderPoint, p, new ParticleBurst
        {
            count = 40, colors = new[] { Palette.Red, Palette.Blue, Rgba.White }, speed = new Vector2(2, 6), lifetime = new Vector2(0.7f, 1.2f),
            pieceSize = new Vector2(0.18f, 0.18f), shape = ShapeKind.Circle, drag = 2,
        }, null));
        catalog.AddTemplate(EffectTemplates.Disappear, (s, p, r) => Burst(s, EffectTemplates.Disappear, p, new ParticleBurst
        {
            count = 24, colors = new[] { Rgba.Hex("#DDE3F0"), Rgba.Hex("#9AA3C0") }, speed = new Vector2(0.5f, 2.5f), lifetime = new Vector2(0.5f, 0.9f),
            pieceSize = new Vector2(0.3f, 0.3f), shape = ShapeKind.Circle, drag = 3, startArea = new Vector2(0.3f, 0.3f),
        }, "disappear"));
        // Starts 7.5 units above the requested position, over an area 12 wide, and the negative Y
        // gravity then draws the pieces down. With lifetimes up to 3.5 the object stays for 3.55
        // seconds.
        catalog.AddTemplate(EffectTemplates.Confetti, (s, p, r) => Burst(s, EffectTemplates.Confetti, p + new Vector3(0, 7.5f, 0), new ParticleBurst
        {
            count = 120, colors = new[] { Palette.Accent, Palette.Red, Palette.Blue, Rgba.Hex("#4FD1A5"), Rgba.White },
            speed = new Vector2(0.5f, 3f), direction = -90, spread = 60, lifetime = new Vector2(2.5f, 3.5f),
            pieceSize = new Vector2(0.22f, 0.12f), gravity = new Vector2(0, -3f), drag = 0.6f, startArea = new Vector2(12, 0.3f), sortingOrder = 80,
        }, null));
        // The banner lambdas take p and r only to match the factory signature; the place on screen
        // comes from the canvas anchor in Banner.
        catalog.AddTemplate(EffectTemplates.RaiderWinBanner, (s, p, r) => Banner(s, EffectTemplates.RaiderWinBanner, "RAIDERS WIN!", "Two Defenders touched and home", Palette.Accent));
        catalog.AddTemplate(EffectTemplates.RaiderScoreBanner, (s, p, r) => Banner(s, EffectTemplates.RaiderScoreBanner, "RAID HOME!", "The points are banked", Palette.Accent));
        catalog.AddTemplate(EffectTemplates.DefendersWinBanner, (s, p, r) => Banner(s, EffectTemplates.DefendersWinBanner, "DEFENDERS WIN!", "The Raider was held by both", Palette.Text));
    }

    /// <summary>
    /// Uses the template name as the object's name too. The removal is delayed, so the returned
    /// object is still live for the caller, and its delay follows lifetime.Y, the longest life a
    /// piece can have; lengthening the lifetime needs no second change.
    /// </summary>
    private static GameObject Burst(Scene scene, string name, Vector3 at, ParticleBurst burst, string? sound)
    {
        var o = scene.CreateObject(name, at);
        o.AddComponent(burst);
        if (sound != null)
        {
            o.AddComponent(new SoundSource { clip = sound, playOnAwake = true });
        }
        // A burst outlives its pieces by nothing: it removes itself once they are gone.
        scene.Destroy(o, burst.lifetime.Y + 0.05);
        return o;
    }

    private static GameObject Banner(Scene scene, string name, string title, string line, Rgba titleColor)
    {
        // Looked up by name, so the scene must already hold an object called "Canvas" when a
        // banner is spawned.
        var canvas = scene.Find("Canvas");
        var banner = scene.CreateObject(name, canvas);
        // Above the field, in the strip the stage messages use.
        banner.AddComponent(new UiElement { anchor = Ui.Top, anchoredPosition = new Vector2(0, 8 + StageHud.MessageHeight / 2), size = new Vector2(StageHud.MessageWidth, StageHud.MessageHeight), sortingOrder = 10 });
        banner.AddComponent(new UiImage { color = Palette.Card.WithAlpha(0.95f), outline = Palette.Accent });
        banner.AddComponent(new SoundSource { clip = "banner", playOnAwake = true });
        // Canvas Y grows downward, so -14 puts the title above the centre and 30 puts the second
        // line below it. Taking 40 off the width leaves 20 free at either end.
        var heading = Ui.Text(scene, banner, "BannerTitle", title, Ui.Center, new Vector2(0, -14), new Vector2(StageHud.MessageWidth - 40, 56), 46, titleColor);
        var second = Ui.Text(scene, banner, "BannerLine", line, Ui.Center, new Vector2(0, 30), new Vector2(StageHud.MessageWidth - 40, 26), 20, Palette.Muted);
        // The strip gets the finished texts, so it is added last. Its titleSize repeats the 46
        // given to the heading; change the two together.
        banner.AddComponent(new MessageStrip { fieldTop = StageField.HalfHeight, fullHeight = StageHud.MessageHeight, title = heading, titleSize = 46, line = second.gameObject });
        return banner;
    }
}
