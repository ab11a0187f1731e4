/*
 * Checks that the kit of each mode hands out the right component types and rule objects, and that
 * characters end up in the right seats. Three lookup tables hold the expected types, and the
 * theory data is gathered from the stage plans and the lesson, so a role newly used there is
 * tested without editing a list. The seat tests then start real scenes, or a simulated match, and
 * read who owns and who steers each character. The final theory works out online seats straight
 * from the plan, without a scene.
 */
using Midline.Engine.Core;
using Midline.Game;
using Midline.Game.Bots;
using Midline.Game.Match;
using Midline.Game.Modes;
using Midline.Game.Players;
using Midline.Game.Scenes;
using Midline.Game.Tutorial;

namespace Midline.Tests.Modes;

/// <summary>Every role of every mode has its variant and its mode's rules, and every character its seat.</summary>
public sealed class ModeKitTests
{
    // The variant table of the game: one component per role and mode.
    private static readonly Dictionary<(MatchMode, Role), Type> Variants = new()
    {
        [(MatchMode.Online, Role.Raider)] = typeof(AttackerScript),
        [(MatchMode.Bot, Role.Raider)] = typeof(BotAttackerScript),
        [(MatchMode.Tutorial, Role.Raider)] = typeof(AttackerModelScript),
        [(MatchMode.Online, Role.Defender)] = typeof(DefenderScript),
        [(MatchMode.Bot, Role.Defender)] = typeof(BotDefenderModelScript),
        [(MatchMode.Tutorial, Role.Defender)] = typeof(DefenderModelScript),
        [(MatchMode.Online, Role.Support)] = typeof(MineBehaviour),
        [(MatchMode.Bot, Role.Support)] = typeof(BotMineModelScript),
        [(MatchMode.Tutorial, Role.Support)] = typeof(MineModelScript),
    };

    /// <summary>
    /// Online and bot share the centre-line type, so the type check alone cannot tell them apart
    /// there; the comparison of rules does.
    /// </summary>
    private static readonly Dictionary<MatchMode, (Type Controller, Type Arm, Type Line)> Machinery = new()
    {
        [MatchMode.Online] = (typeof(GameManager), typeof(GrabMechanismScript), typeof(MidLineBehaviour)),
        [MatchMode.Bot] = (typeof(BotGameManger), typeof(BotGrabMechanismScript), typeof(MidLineBehaviour)),
        [MatchMode.Tutorial] = (typeof(GameManagerTutorial), typeof(GrabModelScript), typeof(MidlineModelScript)),
    };

    /// <summary>
    /// Only bot mode looks controls up here; the other modes must return null.
    /// </summary>
    private static readonly Dictionary<Role, Type> BotControls = new()
    {
        [Role.Raider] = typeof(BotRaider),
        [Role.Defender] = typeof(BotDefender),
        [Role.Support] = typeof(BotSupport),
    };

    // Every character the stage plans and the lesson place, by mode.
    public static TheoryData<MatchMode, Role> RolesInPlay()
    {
        // Pairs repeat across stages, since each has several defenders, so they are made distinct
        // to give one test case per mode and role. A pair missing from the variant table fails
        // with a key error.
        var data = new TheoryData<MatchMode, Role>();
        var lesson = new[] { LessonScene.Raider, LessonScene.FirstDefender, LessonScene.SecondDefender, LessonScene.Support };
        var used = StagePlan.Online.Concat(StagePlan.Bot).SelectMany(s => s.Characters.Select(c => (s.Mode, c.Role)))
            .Concat(lesson.Select(c => (MatchMode.Tutorial, c.Role))).Distinct();
        foreach (var (mode, role) in used)
        {
            data.Add(mode, role);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RolesInPlay))]
    public void Every_role_in_play_has_its_modes_variant_rules_arm_line_judge_controller_and_computer_control(MatchMode mode, Role role)
    {
        var kit = ModeKit.For(mode);
        Assert.Equal(mode, kit.Mode);
        var character = kit.CreateCharacter(role);
        Assert.IsType(Variants[(mode, role)], character);
        // Typed as object because the three rule types differ. The arms depend on order: a discard
        // for the mode means Tutorial, and a discard for the role means Support, once the arms
        // above have taken the rest.
        object expectedRules = (role, mode) switch
        {
            (Role.Raider, MatchMode.Online) => RaiderRules.Online,
            (Role.Raider, MatchMode.Bot) => RaiderRules.Bot,
            (Role.Raider, _) => RaiderRules.Tutorial,
            (Role.Defender, MatchMode.Online) => DefenderRules.Online,
            (Role.Defender, MatchMode.Bot) => DefenderRules.Bot,
            (Role.Defender, _) => DefenderRules.Tutorial,
            (_, MatchMode.Online) => SupportRules.Online,
            (_, MatchMode.Bot) => SupportRules.Bot,
            _ => SupportRules.Tutorial,
        };
        // Matches on the role's base class, where the rules are read, so any mode's variant fits;
        // an unknown kind throws instead of passing unchecked.
        object rules = character switch
        {
            RaiderCharacter r => r.Rules,
            DefenderCharacter d => d.Rules,
            SupportCharacter s => s.Rules,
            _ => throw new InvalidOperationException(character.GetType().Name),
        };
        // Compares references: the character must hold the mode's shared rules instance, not an
        // equal copy.
        Assert.Same(expectedRules, rules);

        var (controller, arm, line) = Machinery[mode];
        Assert.IsType(controller, kit.CreateController());
        var grab = kit.CreateArm();
        Assert.IsType(arm, grab);
        Assert.Same(mode switch { MatchMode.Online => GrabArmRules.Online, MatchMode.Bot => GrabArmRules.Bot, _ => GrabArmRules.Tutorial }, grab.Rules);
        var judge = kit.CreateCentreLineJudge();
        Assert.IsType(line, judge);
        Assert.Same(mode switch { MatchMode.Online => CentreLineRules.Online, MatchMode.Bot => CentreLineRules.Bot, _ => CentreLineRules.Tutorial }, judge.Rules);
        // Stage rules are checked only on match controllers. The expected value is Bot for
        // anything not Online, so a tutorial controller that became a match controller would be
        // held to the bot rules.
        if (kit.CreateController() is MatchController match)
        {
            Assert.Same(mode == MatchMode.Online ? StageRules.Online : StageRules.Bot, match.Rules);
        }

        // A computer control exists for each role in bot mode and for none in the others.
        var control = kit.CreateComputerControl(role);
        if (mode == MatchMode.Bot)
        {
            Assert.IsType(BotControls[role], control);
        }
        else
        {
            Assert.Null(control);
        }
    }

    [Theory]
    [InlineData("BotMainGame")]
    [InlineData("BotSecondStage")]
    [InlineData("BotThirdStage")]
    [InlineData("BotFourthStage")]
    public void A_bot_stage_seats_the_person_in_the_plans_first_character_the_partner_beside_and_the_computer_in_the_rest(string sceneName)
    {
        var game = new GameFixture(sceneName);
        var stage = StagePlan.ByScene(MatchMode.Bot, sceneName)!;
        // The running controller must point at the very plan object the lookup returns, so the
        // loop below checks the plan in use.
        Assert.Same(stage, game.Component<BotGameManger>().CurrentStage);
        foreach (var c in stage.Characters)
        {
            var character = game.Find<CharacterBody>(c.Name);
            Assert.IsType(Variants[(MatchMode.Bot, c.Role)], character);
            // The first slot is tested before the team, because the person is also on the right:
            // in BotMainGame "Attacker Right" is the Person, other right characters are Partner
            // and left ones Opponent.
            var expected = c.SteeredBy == PlayerSlot.First ? SeatOwner.Person : c.Team == Team.Right ? SeatOwner.Partner : SeatOwner.Opponent;
            Assert.Equal(expected, character.seat.Owner);
            Assert.Equal(expected != SeatOwner.Person, character.IsComputerSteered);
            // The control component is expected on the person's character too; who steers is
            // decided by the seat, not by whether the component is there.
            Assert.IsType(BotControls[c.Role], character.gameObject.GetComponent<ComputerControl>());
        }
    }

    [Fact]
    public void A_simulated_match_hands_only_the_persons_character_to_the_computer()
    {
        // Ownership and steering are separate: one character is still the person's, yet every seat
        // is steered by the computer.
        var host = BotMatchSimulation.StartMatch(seed: 0, level: 1);
        var characters = host.Scene!.FindComponents<CharacterBody>().ToList();
        var person = Assert.Single(characters, c => c.IsPersonsCharacter);
        Assert.All(characters, c => Assert.True(c.IsComputerSteered));
        Assert.Equal(SeatSteering.Computer, person.seat.SteeredBy);
    }

    [Fact]
    public void The_lesson_seats_the_person_in_raider_first_defender_and_support_and_nobody_steers_the_second_defender()
    {
        var game = new GameFixture("tutorialStage1");
        foreach (var c in new[] { LessonScene.Raider, LessonScene.FirstDefender, LessonScene.Support })
        {
            // Compares the whole seat, so owner, steering and slot must all match; for the second
            // defender only the steering is checked.
            Assert.Equal(new Seat(SeatOwner.Person, SeatSteering.Person, PlayerSlot.First), game.Find<CharacterBody>(c.Name).seat);
        }
        Assert.Equal(SeatSteering.Lesson, game.Find<CharacterBody>(LessonScene.SecondDefender.Name).seat.SteeredBy);
    }

    /// <summary>
    /// In the first online stage the first slot steers "Attacker Right" and the third "Defender
    /// Left". The same character therefore changes owner with the local slot: slot 2 sees the
    /// Raider as its Partner, slot 3 as its Opponent.
    /// </summary>
    [Theory]
    [InlineData(PlayerSlot.First, "Attacker Right", SeatOwner.Person)]
    [InlineData(PlayerSlot.Second, "Attacker Right", SeatOwner.Partner)]
    [InlineData(PlayerSlot.Third, "Attacker Right", SeatOwner.Opponent)]
    [InlineData(PlayerSlot.Fourth, "Defender Left", SeatOwner.Partner)]
    [InlineData(PlayerSlot.Third, "Defender Left", SeatOwner.Person)]
    public void An_online_seat_is_whose_from_the_devices_own_slot_and_names_the_slot_that_steers_it(PlayerSlot local, string name, SeatOwner owner)
    {
        var c = StagePlan.Online[0].Character(name)!;
        var seat = Seat.InRoom(c, local);
        Assert.Equal(owner, seat.Owner);
        Assert.Equal(SeatSteering.Room, seat.SteeredBy);
        // The seat's slot is the one that steers the character, whichever device asks; only the
        // owner depends on the local slot.
        Assert.Equal(c.SteeredBy, seat.Slot);
    }
}
