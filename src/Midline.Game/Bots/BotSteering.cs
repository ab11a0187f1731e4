using System.Collections;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Timing;
using Midline.Game.Players;

namespace Midline.Game.Bots;

/// <summary>
/// The few moves every computer player makes with its body: turn by, turn to face, push along the facing.
/// Standing in for the person, it makes none of them while the person's controls are frozen.
/// </summary>
public static class BotSteering
{
    /// <summary>True while the computer stands in for the person and a person could not steer.</summary>
    public static bool IsHeld(CharacterBody character) => character.HeldLikeThePerson;

    /// <summary>Adds degrees to the body's rotation (counter-clockwise positive).</summary>
    public static void Turn(CharacterBody character, float degrees)
    {
        if (!IsHeld(character))
        {
            character.gameObject.Rotation += degrees;
        }
    }

    /// <summary>Adds a random angle from a closed range, drawn from the host's random source.</summary>
    public static void TurnRandomly(CharacterBody character, float min, float max) =>
        Turn(character, character.Host.Random.Range(min, max));

    /// <summary>Makes the facing the direction from the character to a point; nothing when they coincide.</summary>
    public static void Face(CharacterBody character, Vector3 target)
    {
        if (IsHeld(character))
        {
            return;
        }
        var at = character.gameObject.Position;
        var dx = target.X - at.X;
        var dy = target.Y - at.Y;
        if (dx != 0 || dy != 0)
        {
            character.gameObject.Rotation = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        }
    }

    /// <summary>Makes the facing the direction from a point to the character: straight away from it.</summary>
    public static void FaceAwayFrom(CharacterBody character, Vector3 from)
    {
        var at = character.gameObject.Position;
        Face(character, at + (at - from));
    }

    /// <summary>A force along the facing, acting over the next physics step.</summary>
    public static void Push(CharacterBody character, float force)
    {
        if (!IsHeld(character))
        {
            character._body?.AddForce(character.Facing * force);
        }
    }

    /// <summary>
    /// The wander loop of every computer player: a random turn of −10° to 20°, a push of the thrust times
    /// <paramref name="pushFactor"/> along the facing unless the stage is changing (or <paramref name="mayPush"/> says
    /// no), then a wait of 1 s to <paramref name="longestWait"/>.
    /// </summary>
    public static IEnumerator Wander(CharacterBody character, float longestWait, float pushFactor = 1f, Func<bool>? mayPush = null)
    {
        while (true)
        {
            TurnRandomly(character, -10f, 20f);
            if (character.gameManager is { isChangingStage: false } && (mayPush?.Invoke() ?? true))
            {
                Push(character, pushFactor * character.thrust);
            }
            yield return Wait.Random(1f, longestWait);
        }
    }

    /// <summary>Whether the object's name marks it as a wall of the field.</summary>
    public static bool IsWall(GameObject other) => other.Name.Contains("Wall", StringComparison.Ordinal);

    /// <summary>The vanishing loop of the Raider and the Defenders: hidden for 3 s every 20 to 40 s, when allowed.</summary>
    public static IEnumerator VanishNowAndThen(CharacterBody character, Func<bool>? allowed = null)
    {
        while (true)
        {
            yield return Wait.Random(20f, 40f);
            if (!IsHeld(character) && (allowed?.Invoke() ?? true))
            {
                character.DisappearByComputer();
            }
        }
    }
}
