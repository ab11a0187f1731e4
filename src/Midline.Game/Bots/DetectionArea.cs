using System.Numerics;
using Midline.Engine.Physics;

namespace Midline.Game.Bots;

/// <summary>What the computer players' detection areas need not hear of.</summary>
public static class DetectionArea
{
    /// <summary>
    /// Stops an area's contact reports with the field's walls, the solid centre line and, unless it is the
    /// Raider's, the centre line's area: no one reacts to those, and the enlarged areas of the higher
    /// levels overlap them for the whole stage.
    /// </summary>
    public static void IgnoreTheField(Collider? area, bool isRaiders)
    {
        if (area == null)
        {
            return;
        }
        foreach (var collider in area.Scene.FindComponents<Collider>())
        {
            var name = collider.gameObject.Name;
            if (BotSteering.IsWall(collider.gameObject) || name == "MidBorder" || (!isRaiders && name == "MidLineArea"))
            {
                area.Scene.Physics.IgnoreCollision(area, collider);
            }
        }
    }

    /// <summary>Makes a detection area a square of the given side, as the levels set it.</summary>
    public static void Resize(CapsuleCollider? area, float size)
    {
        if (area != null)
        {
            area.Size = new Vector2(size, size);
        }
    }
}
