using Midline.Engine.Core;
using Midline.Game.Players;

namespace Midline.Game.Bots;

/// <summary>Switches for the computer control of a freshly built bot stage; call them before the scene starts.</summary>
public static class ComputerPlayers
{
    /// <summary>Hands the person's character to the computer control of its role too, for simulated matches.</summary>
    public static void SteerPersonsCharacter(Scene scene)
    {
        foreach (var raider in scene.FindComponents<BotAttackerScript>())
        {
            raider.computerSteersPerson = true;
        }
        foreach (var defender in scene.FindComponents<BotDefenderModelScript>())
        {
            defender.computerSteersPerson = true;
        }
        foreach (var support in scene.FindComponents<BotMineModelScript>())
        {
            support.computerSteersPerson = true;
        }
    }

    /// <summary>Switches every computer control off, so the characters only move when something moves them.</summary>
    public static void StandStill(Scene scene)
    {
        foreach (var raider in scene.FindComponents<BotRaider>())
        {
            raider.Enabled = false;
        }
        foreach (var defender in scene.FindComponents<BotDefender>())
        {
            defender.Enabled = false;
        }
        foreach (var support in scene.FindComponents<BotSupport>())
        {
            support.Enabled = false;
        }
    }
}
