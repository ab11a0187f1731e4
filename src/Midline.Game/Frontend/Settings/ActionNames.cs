using Midline.Engine.Input;

namespace Midline.Game.Frontend;

/// <summary>The actions as the settings and the HUD name them.</summary>
public static class ActionNames
{
    /// <summary>Every action, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<GameAction> All = Enum.GetValues<GameAction>();

    /// <summary>The actions of play, on the settings' first page of controls.</summary>
    public static readonly IReadOnlyList<GameAction> Play = All.Where(a => !IsQuickMessage(a)).ToArray();

    /// <summary>The quick messages' actions, in the order of their numbers, on the second page.</summary>
    public static readonly IReadOnlyList<GameAction> QuickMessages = All.Where(IsQuickMessage).ToArray();

    /// <summary>True for the action of a quick message.</summary>
    public static bool IsQuickMessage(GameAction action) => action >= GameAction.QuickNice;

    /// <summary>The action's name: "Turn left", "Move", "Pause".</summary>
    public static string Of(GameAction action) => action switch
    {
        GameAction.TurnLeft => "Turn left",
        GameAction.TurnRight => "Turn right",
        GameAction.Move => "Move",
        GameAction.Grab => "Grab",
        GameAction.Hide => "Hide",
        GameAction.Pause => "Pause",
        _ => Match.QuickMessages.Texts[action - GameAction.QuickNice],
    };
}
