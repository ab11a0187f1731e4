using Midline.Engine.Input;

namespace Midline.Game.Frontend;

/// <summary>The actions as the settings and the HUD name them.</summary>
public static class ActionNames
{
    /// <summary>Every action, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<GameAction> All = Enum.GetValues<GameAction>();

    /// <summary>The action's name: "Turn left", "Move", "Pause".</summary>
    public static string Of(GameAction action) => action switch
    {
        GameAction.TurnLeft => "Turn left",
        GameAction.TurnRight => "Turn right",
        GameAction.Move => "Move",
        GameAction.Grab => "Grab",
        GameAction.Hide => "Hide",
        _ => "Pause",
    };
}
