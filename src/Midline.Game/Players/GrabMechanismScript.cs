namespace Midline.Game.Players;

/// <summary>
/// The online grab arm. A catch is judged only by the device that steers the Defender and sent to the room; until
/// that is in place the arm comes out and goes back, and catches nothing.
/// </summary>
public sealed class GrabMechanismScript : GrabArm
{
    /// <inheritdoc />
    protected override bool CatchesHere => false;

    /// <inheritdoc />
    protected override void ClearMarks(DefenderCharacter defender) => defender.setStunFalse();
}
