using System.Globalization;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Scenes;

namespace Midline.Game.Match;

/// <summary>
/// The HUD of a stage several people play at one screen: the on-screen controls and one person's role icons give
/// way to a card per person in the right column, with his number and colour, his role in this stage and his keys.
/// </summary>
public static class LocalHud
{
    /// <summary>Height of one person's card.</summary>
    public const float CardHeight = 168f;

    /// <summary>Turns a stage's HUD into the one for the people of a line-up.</summary>
    public static void Apply(Scene scene, StageHud.Parts hud, StageRecord stage, LocalLineup lineup)
    {
        foreach (var o in new[] { hud.Stick.gameObject, hud.LeftTurn.gameObject, hud.RightTurn.gameObject, hud.Move.gameObject, hud.Grab.gameObject, hud.Third.gameObject })
        {
            o.SetActive(false);
        }
        scene.FindIncludingHidden("RoleIcons")?.SetActive(false);
        // Each person's card names his own turn keys.
        scene.FindIncludingHidden("TurnKeys")?.SetActive(false);
        if (scene.FindIncludingHidden("RoleLine")?.GetComponent<UiText>() is { } line)
        {
            line.text = stage.RaidingTeam == Team.Right ? "Blue raids, Red defends" : "Red raids, Blue defends";
        }
        var column = scene.FindIncludingHidden("RightColumn")!;
        var top = 18f;
        foreach (var person in lineup.People)
        {
            if (stage.SteeredBy(person.Slot) is { } character)
            {
                Card(scene, column, person, character.Role, top);
                top += CardHeight + 6;
            }
        }
    }

    private static void Card(Scene scene, GameObject column, LocalPlayer person, Role role, float top)
    {
        var n = person.Number.ToString(CultureInfo.InvariantCulture);
        var colour = LocalLineup.ColourOf(person.Number);
        var card = Ui.Panel(scene, column, $"Person{n}Card", Ui.Top, new Vector2(0, top + CardHeight / 2), new Vector2(148, CardHeight), Palette.Card, colour);
        var badge = Ui.Panel(scene, card, $"Person{n}Badge", Ui.TopLeft, new Vector2(24, 24), new Vector2(34, 34), colour);
        badge.GetComponent<UiImage>()!.shape = ShapeKind.Circle;
        Ui.Text(scene, badge, $"Person{n}Number", n, Ui.Center, Vector2.Zero, new Vector2(34, 34), 20, Palette.Night);
        Ui.Text(scene, card, $"Person{n}Name", person.Name, Ui.TopLeft, new Vector2(92, 24), new Vector2(96, 28), 16, Palette.Text, TextAlign.Left);
        Ui.Text(scene, card, $"Person{n}Role", CharacterContent.RoleName(role), Ui.Top, new Vector2(0, 60), new Vector2(136, 32), 26, Palette.Of(person.Team));
        Ui.Text(scene, card, $"Person{n}Team", person.Team == Team.Right ? "Blue team" : "Red team", Ui.Top, new Vector2(0, 84), new Vector2(136, 18), 14, Palette.Muted);
        var lines = new List<(GameAction Action, GameAction? Also, string Format)> { (GameAction.Move, null, "{0}: move") };
        if (role == Role.Defender)
        {
            lines.Add((GameAction.Grab, null, "{0}: grab"));
        }
        if (role != Role.Support)
        {
            lines.Add((GameAction.Hide, null, "{0}: hide"));
        }
        // A pad turns with its stick as well as its d-pad; the stick is what a person reaches for.
        lines.Add((GameAction.TurnLeft, GameAction.TurnRight, person.Device.IsGamepad ? "Stick: turn" : "{0} {1}: turn"));
        var y = 106f;
        foreach (var (action, also, format) in lines)
        {
            var hint = Ui.Text(scene, card, $"Person{n}{action}Key", "", Ui.Top, new Vector2(0, y), new Vector2(136, 18), 15, Palette.Text);
            hint.gameObject.AddComponent(new ActionKeyHint { action = action, alsoAction = also, person = person.Number, format = format });
            y += 17;
        }
    }
}
