using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Game.Bots;

/// <summary>
/// The frame of a bot match Raider or Defender: every one present runs the stage-start actions until the person's
/// character has done them, and the person's own character takes the person's input while the stage runs.
/// </summary>
/// <param name="character">The character.</param>
/// <param name="stageStartActions">The role's stage-start actions.</param>
/// <param name="takeInput">The role's steering and buttons.</param>
public sealed class BotCharacterFrame(CharacterBody character, Action<BotGameManger> stageStartActions, Action takeInput)
{
    /// <summary>Runs the frame.</summary>
    public void Run()
    {
        if (character.gameManager is not BotGameManger manager)
        {
            return;
        }
        if (!manager.oneTimeActionIsDone)
        {
            stageStartActions(manager);
        }
        if (!character.IsComputerSteered && !manager.isChangingStage)
        {
            takeInput();
        }
    }
}
