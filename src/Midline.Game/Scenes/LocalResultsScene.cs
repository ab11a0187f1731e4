/*
 * Builds the results screen of a local match. LocalResultsScript receives the result and score
 * texts, which start empty, and supplies the handlers for the two buttons. The team cards are
 * filled directly from the LocalLineup found through the scene's host, once, while the scene is
 * built. A missing lineup, or a seat with no person in it, is drawn as a computer player.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Scenes;

/// <summary>The results of a local match: the winner, the score, and each team's two seats with who played them.</summary>
public static class LocalResultsScene
{
    /// <summary>Size of one team's card.</summary>
    public static readonly Vector2 TeamCardSize = new(520, 330);

    /// <summary>Builds "localResults".</summary>
    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        var script = scene.CreateObject("LocalResults").AddComponent(new LocalResultsScript());
        script.resultText = Ui.Text(scene, canvas, "ResultText", "", Ui.Top, new Vector2(0, 70), new Vector2(1000, 90), 72, Palette.Accent);
        script.scoreText = Ui.Text(scene, canvas, "ScoreText", "", Ui.Top, new Vector2(0, 140), new Vector2(800, 44), 34, Palette.Text);
        // May be null; TeamCard reads it with ?. and then treats all seats as the computer's.
        var lineup = LocalLineup.Of(scene.Host);
        // Red on the left and Blue on the right, as they stand on the field.
        TeamCard(scene, canvas, lineup, Team.Left, new Vector2(-280, 30), PlayerSlot.Third, PlayerSlot.Fourth);
        // The seat slots are fixed by team: First and Second are Blue, Third and Fourth are Red,
        // the same split the online line-up uses.
        TeamCard(scene, canvas, lineup, Team.Right, new Vector2(280, 30), PlayerSlot.First, PlayerSlot.Second);
        Ui.Button(scene, canvas, "PlayAgainButton", "Play again", Ui.Bottom, new Vector2(-180, -56), new Vector2(320, 64))
            .OnClick("playAgain", script.playAgain);
        var menu = Ui.Button(scene, canvas, "MainMenuButton", "Main menu", Ui.Bottom, new Vector2(180, -56), new Vector2(320, 64), false);
        menu.OnClick("mainMenu", script.mainMenu);
        menu.isBack = true;
    }

    private static void TeamCard(Scene scene, GameObject canvas, LocalLineup? lineup, Team team, Vector2 at, params PlayerSlot[] seats)
    {
        var name = team == Team.Right ? "Blue" : "Red";
        var card = Ui.Panel(scene, canvas, name + "TeamCard", Ui.Center, at, TeamCardSize, Palette.Card, Palette.Of(team));
        Ui.Text(scene, card, name + "TeamTitle", name + " team", Ui.Top, new Vector2(0, 40), new Vector2(480, 44), 34, Palette.Of(team));
        // A computer seat shows an animal nobody else on the card wears.
        var worn = seats.Select(s => lineup?.In(s)?.Animal).OfType<string>().ToList();
        // Seats are handled in order because a computer seat's animal depends on those already in
        // worn, which starts with the animals of the people on this card.
        for (var i = 0; i < seats.Length; i++)
        {
            var person = lineup?.In(seats[i]);
            // Gives -120 and 120 for two seats, leaving a gap of 20 between boxes 220 wide. The
            // 0.5 centres exactly two, so another seat count needs another offset.
            var x = (i - 0.5f) * 240;
            var seat = Ui.Rect(scene, card, $"{name}Seat{i + 1}", Ui.Center, new Vector2(x, 30), new Vector2(220, 240));
            // A person keeps their own animal. For the computer the team's scene animals are tried
            // first, raider then support, and after them the full list. If a person wears the
            // raider's animal, the computer gets the support's when that one differs. First throws
            // when no candidate is free, so there must be more animals than seats already filled.
            var animal = person?.Animal ?? new[] { CharacterContent.SceneAnimal(Role.Raider, team), CharacterContent.SceneAnimal(Role.Support, team) }
                .Concat(Animals.All).First(a => !worn.Contains(a));
            // Keeps a second computer seat from repeating this animal; for a person it adds a
            // harmless duplicate.
            worn.Add(animal);
            var picture = Ui.Rect(scene, seat, $"{name}Seat{i + 1}Animal", Ui.Top, new Vector2(0, 70), new Vector2(130, 130));
            // A computer seat is told apart by a faded picture, a muted name and, below, no number
            // badge.
            picture.AddComponent(new UiImage { shape = ShapeKind.Sprite, sprite = Animals.SpriteOf(animal), color = person == null ? Rgba.White.WithAlpha(0.55f) : Rgba.White });
            Ui.Text(scene, seat, $"{name}Seat{i + 1}Name", person?.Name ?? "Computer", Ui.Top, new Vector2(0, 160), new Vector2(210, 34), 26, person == null ? Palette.Muted : Palette.Text);
            Ui.Text(scene, seat, $"{name}Seat{i + 1}AnimalName", Animals.Title(animal), Ui.Top, new Vector2(0, 192), new Vector2(210, 28), 20, Palette.Muted);
            if (person != null)
            {
                var badge = Ui.Panel(scene, seat, $"{name}Seat{i + 1}Badge", Ui.Top, new Vector2(58, 14), new Vector2(40, 40), LocalLineup.ColourOf(person.Number));
                badge.GetComponent<UiImage>()!.shape = ShapeKind.Circle;
                Ui.Text(scene, badge, $"{name}Seat{i + 1}Number", person.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Center, Vector2.Zero, new Vector2(40, 40), 24, Palette.Night);
            }
        }
    }
}
