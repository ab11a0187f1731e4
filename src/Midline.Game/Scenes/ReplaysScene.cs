/*
 * Lays out a static list once per build: it reads the kept replays, then makes one row of texts
 * and a Watch button for each of the first few, or a single line when there are none. Nothing here
 * refreshes the rows, so a change in the kept replays shows only when the screen is built again.
 * Watch hands the replay's name to ReplayWatch, and Back loads the character selection scene.
 */
using System.Globalization;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Game.Frontend;
using Midline.Game.Replays;

namespace Midline.Game.Scenes;

/// <summary>The Replays screen, from the main menu: the newest kept matches, bot and online (date, mode, teams, score), each with Watch; Back returns.</summary>
public static class ReplaysScene
{
    /// <summary>How many replays the screen lists.</summary>
    public const int Shown = 8;

    /// <summary>
    /// Distance from one row's top to the next; the card is drawn 8 shorter, which leaves the gap.
    /// </summary>
    private const float RowHeight = 60;

    /// <summary>Builds the screen from the replays kept now.</summary>
    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        Ui.Text(scene, canvas, "TitleText", "Replays", Ui.Top, new Vector2(0, 60), new Vector2(800, 80), 56, Palette.Accent);
        var kept = ReplayWatch.Kept(scene.Host);
        if (kept.Count == 0)
        {
            Ui.Text(scene, canvas, "EmptyText", "No replays yet: every bot or online match played to its result is kept here.", Ui.Top,
                new Vector2(0, 300), new Vector2(1000, 40), 26, Palette.Muted);
        }
        // Takes entries from the front, so newest first depends on the order Kept returns.
        for (var i = 0; i < Math.Min(Shown, kept.Count); i++)
        {
            var replay = kept[i];
            var y = 140 + i * RowHeight;
            // The offset places the card's centre: row 0 has y = 140 and centre 170, row 7 has y =
            // 560 and centre 590.
            var row = Ui.Panel(scene, canvas, $"Replay{i}", Ui.Top, new Vector2(0, y + RowHeight / 2), new Vector2(1000, RowHeight - 8), Palette.Card, Palette.CardEdge);
            var when = replay.LocalDate.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            Ui.Text(scene, row, "DateText", when, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(180, 40), 22, Palette.Text);
            Ui.Text(scene, row, "ModeText", replay.ModeText, new Vector2(0, 0.5f), new Vector2(295, 0), new Vector2(200, 40), 22, Palette.Muted);
            Ui.Text(scene, row, "TeamsText", replay.Teams, new Vector2(0, 0.5f), new Vector2(560, 0), new Vector2(320, 40), 22, Palette.Text);
            Ui.Text(scene, row, "ScoreText", string.Create(CultureInfo.InvariantCulture, $"{replay.Own} - {replay.Other}"),
                new Vector2(0, 0.5f), new Vector2(775, 0), new Vector2(90, 40), 26, Palette.Accent);
            // Declared inside the loop, so each button's handler keeps its own row's name.
            var name = replay.Name;
            Ui.Button(scene, row, "WatchButton", "Watch", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(130, 44), false)
                .OnClick("watch", () => ReplayWatch.Watch(scene.Host, name));
        }
        var back = Ui.Button(scene, canvas, "BackButton", "Back", Ui.Bottom, new Vector2(0, -44), new Vector2(320, 58), false);
        back.OnClick("loadScene", back.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.CharacterSelection }).loadScene);
    }
}
