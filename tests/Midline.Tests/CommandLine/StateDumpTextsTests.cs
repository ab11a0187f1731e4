/*
 * Brings a game to a chosen moment, builds its state dump and checks the list of texts in it.
 * Texts reduces each entry to its text, layer and object name, and tuples compare by value, so a
 * match needs all three to agree.
 */
using System.Text.Json.Nodes;
using Midline.Desktop.CommandLine;
using Midline.Engine.Input;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Tests.CommandLine;

/// <summary>What the player reads, as the state dump lists it: the UI's texts and those drawn in the world.</summary>
public sealed class StateDumpTextsTests
{
    /// <summary>
    /// Builds a new dump on each call. The list is a snapshot, so call it again after the game has
    /// run on.
    /// </summary>
    private static List<(string Text, string Layer, string Object)> Texts(Midline.Engine.Core.GameHost host) =>
        StateDump.Build(host)["texts"]!.AsArray().Select(t => t!.AsObject())
            .Select(t => ((string)t["text"]!, (string)t["layer"]!, (string)t["object"]!)).ToList();

    [Fact]
    public void The_start_lists_its_count_its_wait_cue_its_message_and_the_hud_the_person_reads()
    {
        var game = new GameFixture("BotMainGame");
        game.Run(2.5);
        // Pressed while the count still shows 3, which brings up the wait cue; the short run after
        // it lets the cue appear.
        game.Host.Input.Tap(Key.Space);
        game.Run(0.1);
        var texts = Texts(game.Host);
        Assert.Contains(("3", "world", "Field"), texts);
        Assert.Contains(("Wait for GO!", "world", game.Component<StageController>().PersonsCharacter!.Name), texts);
        Assert.Contains(("ATTACK!", "ui", "StageInstructionText"), texts);
        Assert.Contains(("Stage 1 of 4", "ui", "StageLabel"), texts);
        Assert.Contains(("42", "ui", "StageTimeText"), texts);
        Assert.Contains(("Space", "ui", "KeyHint"), texts);
        Assert.Contains(("Turn: Left / Right", "ui", "TurnKeys"), texts);
        Assert.Contains(texts, t => t is ("Defender", "world", _));

        // Once the message has gone and the count with it, neither is listed.
        game.Run(4);
        texts = Texts(game.Host);
        // Compares whole texts, so a clock reading that merely contains a 3 does not fail this.
        Assert.DoesNotContain(texts, t => t.Text is "3" or "GO!" or "ATTACK!" or "Wait for GO!");
    }

    [Fact]
    public void A_caught_raider_lists_the_points_it_carries_and_its_freeze_seconds()
    {
        var s = new Midline.Tests.Players.StageFixture();
        var raider = s.Character<BotAttackerScript>("Attacker Right");
        // Points and freeze are set directly, with no chase played out.
        raider.PointCollected = 2;
        raider.setStun("Defender Left");
        // One frame carries both into the drawn texts, while the freeze still reads 3.0.
        s.Game.RunFrame();
        var texts = Texts(s.Game.Host);
        Assert.Contains(("+2", "world", "Attacker Right"), texts);
        Assert.Contains(("3.0", "world", "Attacker Right"), texts);
        Assert.Contains(("You carry +2: get home to bank it", "ui", "RoleLine"), texts);
    }
}
