using Midline.Engine.Rendering;
using Midline.Game.Scenes;

namespace Midline.Desktop.Art;

/// <summary>
/// The game's icon, "icon/midline": the field seen from above, the Red half and the Blue half either side of the
/// white centre line, on the menu's night-blue card, with the lion's face from the game's own art on the line.
/// </summary>
public static class GameIconArt
{
    /// <summary>The sprite id of the icon.</summary>
    public const string Id = "icon/midline";

    /// <summary>Adds the icon to a registry.</summary>
    public static void Register(SpriteArt art) => art.Register(Id, Draw);

    private static void Draw(SpriteBrush b)
    {
        b.Fill(ShapeKind.RoundedBox, 0, 0, 0.96f, 0.96f, Palette.Night, outline: Palette.CardEdge);
        b.Fill(ShapeKind.Box, -0.2f, 0, 0.4f, 0.76f, Palette.Red);
        b.Fill(ShapeKind.Box, 0.2f, 0, 0.4f, 0.76f, Palette.Blue);
        b.Line(0, -0.38f, 0, 0.38f, 0.045f, Palette.Chalk);
        LionArt.Draw(b.Inside(0, 0, 0.64f, 0.64f));
    }
}
