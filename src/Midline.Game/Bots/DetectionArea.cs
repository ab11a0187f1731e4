using System.Numerics;
using Midline.Engine.Physics;

namespace Midline.Game.Bots;

/// <summary>Who hears a computer player's detection area, what it need not hear of, and its size.</summary>
public static class DetectionArea
{
    /// <summary>
    /// Starts a control listening to its reach, and stops the area's contact reports with the field's
    /// walls and the centre line: no one reacts to those, and the enlarged areas of the higher levels
    /// overlap them for the whole stage.
    /// </summary>
    public static void Listen(Collider? area, IBotReachOwner owner)
    {
        if (area == null)
        {
            return;
        }
        area.GetComponent<BotReach>()?.Listen(owner);
        foreach (var collider in area.Scene.FindComponents<Collider>())
        {
            var name = collider.gameObject.Name;
            if (BotSteering.IsWall(collider.gameObject) || name is "MidBorder" or "MidLineArea")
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
