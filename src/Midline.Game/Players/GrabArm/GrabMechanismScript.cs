using Midline.Game.Online;
using Midline.Net.Protocol;

namespace Midline.Game.Players;

/// <summary>
/// The online grab arm. Only the device that steers the Defender has a working contact area, so only it catches; it
/// tells every device of the stun and the tie, and the others only show the arm. Every device that withdraws an arm
/// clears the Defender's marks for the whole room.
/// </summary>
public sealed class GrabMechanismScript(GrabArmRules rules) : GrabArm(rules)
{
    private DefenderScript? Defender => Parent as DefenderScript;

    /// <inheritdoc />
    protected override bool CatchesHere => Defender?.Control.IsControlledHere ?? false;

    /// <inheritdoc />
    protected override void Stun(RaiderCharacter raider, DefenderCharacter defender) =>
        CallRaider(raider, nameof(AttackerScript.setStun), defender);

    /// <inheritdoc />
    protected override void PureStun(RaiderCharacter raider, DefenderCharacter defender) =>
        CallRaider(raider, nameof(AttackerScript.pureStun), defender);

    /// <inheritdoc />
    protected override void Join(RaiderCharacter raider, DefenderCharacter defender) =>
        CallRaider(raider, nameof(AttackerScript.joinPlayers), defender);

    /// <inheritdoc />
    protected override void TellOthersOfCatch(DefenderCharacter defender) =>
        defender.GetComponent<NetworkView>()?.RemoteCall(nameof(DefenderScript.CallToSetUpConnectedArm), RemoteCallTarget.Others);

    /// <inheritdoc />
    protected override void CatchSent() => Host.Net.SendOutgoing();

    /// <summary>After a hold, a computer player standing in for the Defender's player pauses its grabs, as the bot match's do.</summary>
    protected override void AfterHold()
    {
        if (Parent?.GetComponent<BotDefender>() is { StandingIn: true } standIn)
        {
            standIn.pauseGrab();
        }
    }

    /// <inheritdoc />
    protected override void ClearMarks(DefenderCharacter defender)
    {
        if (defender is DefenderScript online)
        {
            online.Control.CallAllAndFlush(nameof(DefenderScript.setStunFalse));
        }
    }

    // A call to all runs here first, inside the call: the arm reads the Raider's health right after the stun.
    private static void CallRaider(RaiderCharacter raider, string method, DefenderCharacter defender) =>
        (raider as AttackerScript)?.Control.CallAll(method, defender.gameObject.Name);
}
