using Midline.Engine.Input;
using Midline.Game.Match;

namespace Midline.Game.Frontend;

/// <summary>One person of a match at this machine: his place in the lobby, his device, the seat he plays and his looks.</summary>
/// <param name="Number">His place in the local lobby, from 1.</param>
/// <param name="Device">The keyboard half or gamepad he plays with.</param>
/// <param name="Slot">The seat of the stage plan he plays: First and Second for Blue, Third and Fourth for Red.</param>
/// <param name="Animal">The animal he chose.</param>
/// <param name="Name">The name on his characters.</param>
public sealed record LocalPlayer(int Number, InputDevice Device, PlayerSlot Slot, string Animal, string Name)
{
    /// <summary>His team: Blue (Right) for the first two seats, Red (Left) for the others.</summary>
    public Team Team => Slot is PlayerSlot.First or PlayerSlot.Second ? Team.Right : Team.Left;
}
