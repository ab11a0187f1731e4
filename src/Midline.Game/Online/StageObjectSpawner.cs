using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Game.Match;

namespace Midline.Game.Online;

/// <summary>
/// Makes the scene objects of the room's characters on this device. What the room asks for is checked first: only a
/// character of the loaded online stage, at a finite spot on the field, is made, and at most once per view.
/// </summary>
public sealed class StageObjectSpawner(GameHost host) : IRoomObjectSpawner
{
    /// <summary>How far outside the field a spawn point may lie and still count as on it.</summary>
    public const float FieldMargin = 1f;

    /// <inheritdoc />
    public void SpawnRoomObject(NetView view)
    {
        var scene = host.Scene;
        var stage = scene?.FindWithTag(Tags.GameManager)?.GetComponent<StageController>()?.CurrentStage is { Mode: MatchMode.Online } s ? s : null;
        if (scene == null || stage?.Character(view.TemplateName) == null)
        {
            host.Log.Info($"room object {view.TemplateName} is no character of this stage: not made");
            return;
        }
        if (!OnField(view.Position) || !float.IsFinite(view.Rotation))
        {
            host.Log.Info($"room object {view.TemplateName} is off the field: not made");
            return;
        }
        if (scene.FindComponents<NetworkView>().Any(v => v.view?.ViewId == view.ViewId))
        {
            return;
        }
        var made = scene.Instantiate(view.TemplateName, new Vector3(view.Position, StagePlan.CharacterZ), view.Rotation);
        var link = made?.GetComponent<NetworkView>();
        link?.Bind(view);
    }

    /// <summary>True for a finite point on the field or just beside it.</summary>
    public static bool OnField(Vector2 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) &&
        MathF.Abs(p.X) <= Scenes.StageField.HalfWidth + FieldMargin && MathF.Abs(p.Y) <= Scenes.StageField.HalfHeight + FieldMargin;
}
