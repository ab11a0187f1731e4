using Midline.Engine.Core;
using Midline.Game.Players;

namespace Midline.Game.Bots;

/// <summary>Switches for the computer control of a freshly built bot stage; call them before the scene starts.</summary>
public static class ComputerPlayers
{
    /// <summary>Hands the person's character to the computer control of its role too, for simulated matches.</summary>
    public static void SteerPersonsCharacter(Scene scene)
    {
        foreach (var character in scene.FindComponents<CharacterBody>())
        {
            if (character.IsPersonsCharacter)
            {
                character.seat = character.seat with { SteeredBy = SeatSteering.Computer };
            }
        }
    }

    /// <summary>Switches every computer control off, so the characters only move when something moves them.</summary>
    public static void StandStill(Scene scene)
    {
        foreach (var control in scene.FindComponents<ComputerControl>())
        {
            control.Enabled = false;
        }
    }
}
