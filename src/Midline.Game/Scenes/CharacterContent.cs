using System.Numerics;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Modes;
using Midline.Game.Players;

namespace Midline.Game.Scenes;

/// <summary>
/// The characters as objects: body, pictures, name tag, arrow, trail, markers, arms and sounds. One push
/// of a Raider (thrust 100 on mass 1) gives 2 units a second, which drag 1 turns into about 2 units of
/// travel; a Support's shove (450 on a Defender's 1.5) sends the Defender about 6 units.
/// </summary>
public static class CharacterContent
{
    /// <summary>Radius of a character's body.</summary>
    public const float BodyRadius = 0.45f;

    /// <summary>Drag of every character's body.</summary>
    public const float Drag = 1f;

    /// <summary>The arm's reach in front of the Defender's centre.</summary>
    public const float ArmReach = 0.78f;

    /// <summary>The arm's trigger box.</summary>
    public static readonly Vector2 ArmSize = new(0.62f, 1.15f);

    /// <summary>Side of the Raider's detection area at the first bot level: a Defender about 2 units off is noticed.</summary>
    public const float RaiderDetection = 4f;

    /// <summary>Side of a Defender's detection area at the first bot level: the Raider a little beyond arm's reach.</summary>
    public const float DefenderDetection = 3f;

    /// <summary>Side of the Support's detection area at the first bot level.</summary>
    public const float SupportDetection = 4f;

    /// <summary>Colour of the marks only the person's own character wears: a halo, a pointer and the heading cue.</summary>
    public static readonly Rgba OwnMark = Rgba.Hex("#6FF2FF");

    /// <summary>Height of the name tag above the character's centre.</summary>
    public const float NameTagHeight = 0.9f;

    /// <summary>The picture a computer-steered character wears.</summary>
    public static string SceneAnimal(Role role, Team team) => (role, team) switch
    {
        (Role.Raider, Team.Left) => "lion",
        (Role.Support, Team.Left) => "elephant",
        (Role.Defender, Team.Left) => "rhino",
        (Role.Raider, Team.Right) => "elephant",
        (Role.Support, Team.Right) => "lion",
        // The person's own default is the panda, so the partner never looks the same.
        _ => "elephant",
    };

    /// <summary>
    /// Builds a stage character of a mode: the body, the looks, the mode's component with its seat and rules, the
    /// mode's arm and whatever else the mode puts on a character (its computer control, its network view). The
    /// person's character wears the marks of one's own where the person steers it here.
    /// </summary>
    public static GameObject Build(Scene scene, ModeKit kit, StageCharacter c, Vector3? position = null, float? rotation = null)
    {
        var seat = kit.SeatOf(c, scene.Host);
        var o = Body(scene, c);
        if (position is { } at)
        {
            o.Position = at;
        }
        if (rotation is { } heading)
        {
            o.Rotation = heading;
        }
        var component = o.AddComponent(kit.CreateCharacter(c.Role));
        component.seat = seat;
        var animal = SceneAnimal(c.Role, c.Team);
        if (seat.IsPersons && c.Role == Role.Support && kit.DressesPersonsSupport)
        {
            // The Support wears no skin of its own; the scene dresses the person's Support as the player's animal.
            animal = LocalLineup.Of(scene.Host)?.Person(seat.Person)?.Animal
                ?? scene.Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "panda");
        }
        Decorate(scene, o, component, c, animal, kit.NameTag(seat, c.Role), kit);
        if (seat.SteeredBy == SeatSteering.Person)
        {
            if (seat.Person > 0 && LocalLineup.Of(scene.Host) is { IsShared: true })
            {
                // Several people at one screen: each wears the marks in his own colour, with his number.
                OwnMarks(scene, o, component, LocalLineup.ColourOf(seat.Person), seat.Person);
            }
            else
            {
                OwnMarks(scene, o, component);
            }
        }
        if ((kit.CreateComputerControl(c.Role) ?? kit.CreateStandIn(c.Role, scene.Host)) is { } control)
        {
            AddComputerControl(scene, o, c, control);
        }
        kit.AddModeParts(o);
        return o;
    }

    // Every character of its role carries the detection area and the computer control; the control
    // itself decides at start whether it steers (the person's character it leaves alone in play).
    private static void AddComputerControl(Scene scene, GameObject o, StageCharacter c, ComputerControl control)
    {
        var (side, target) = c.Role switch
        {
            Role.Raider => (RaiderDetection, Tags.Defenders),
            Role.Defender => (DefenderDetection, Tags.Raider),
            _ => (SupportDetection, Tags.Defenders),
        };
        control.DetectionCollider = Reach(scene, o, side, target);
        if (control is BotRaider raider)
        {
            // Home is the wall behind the Raider's own half.
            raider._OppositeWall = scene.Find(c.Team == Team.Left ? "Left Wall" : "Right Wall");
        }
        o.AddComponent(control);
    }

    // The detection area rides on an untagged child, so other characters do not take it for the character.
    private static CapsuleCollider Reach(Scene scene, GameObject o, float side, string targetTag)
    {
        var reach = scene.CreateObject("Reach", o);
        reach.AddComponent(new BotReach { TargetTag = targetTag });
        return reach.AddComponent(new CapsuleCollider { Size = new Vector2(side, side), IsTrigger = true });
    }

    private static GameObject Body(Scene scene, StageCharacter c)
    {
        var o = scene.CreateObject(c.Name, c.Spawn, c.Rotation);
        o.Tag = c.Role switch
        {
            Role.Raider => Tags.Raider,
            Role.Defender => Tags.Defenders,
            _ => "",
        };
        o.AddComponent(new RigidBody
        {
            Mass = c.Role == Role.Defender ? DefenderCharacter.BodyMass : RaiderCharacter.BodyMass,
            LinearDrag = Drag,
            FreezeRotation = true,
        });
        o.AddComponent(new CircleCollider { Radius = BodyRadius, Friction = 0.1f, Restitution = 0.2f });
        o.AddComponent(new SpriteRenderer
        {
            shape = ShapeKind.Circle, color = Palette.Of(c.Team), size = new Vector2(BodyRadius * 2.2f, BodyRadius * 2.2f),
            outline = Rgba.White.WithAlpha(0.85f), sortingOrder = 10,
        });
        foreach (var clip in Sounds(c.Role))
        {
            o.AddComponent(new SoundSource { clip = clip });
        }
        return o;
    }

    // Sound slots in the order the role addresses them.
    private static string[] Sounds(Role role) => role switch
    {
        Role.Raider => new[] { "whoosh", "tackle" },
        Role.Defender => new[] { "whoosh", "tackle", "stun", "stun", "disappear" },
        _ => new[] { "explosion" },
    };

    /// <summary>The role's name as a name tag shows it.</summary>
    public static string RoleName(Role role) => role switch
    {
        Role.Raider => "Raider",
        Role.Defender => "Defender",
        _ => "Support",
    };

    private static void Decorate(Scene scene, GameObject o, CharacterBody component, StageCharacter c, string animal, string tag, ModeKit kit)
    {
        var team = Palette.Of(c.Team);
        var visual = scene.CreateObject("Visual", o);
        visual.LocalPosition = new Vector3(0, 0, -0.1f);
        visual.AddComponent(new SpriteRenderer { shape = ShapeKind.Sprite, sprite = Animals.SpriteOf(animal), size = new Vector2(0.82f, 0.82f), sortingOrder = 12, rotates = false });
        visual.AddComponent(new SelectedCharacterScript());
        if (c.Role != Role.Support || kit.SupportWearsPlayersAnimal)
        {
            component.childVisualAid = visual;
        }

        var canvas = scene.CreateObject("Canvas", o);
        canvas.LocalPosition = new Vector3(0, NameTagHeight, -0.2f);
        var name = scene.CreateObject("NameText", canvas);
        var tagText = name.AddComponent(new TextRenderer { text = tag, size = 0.42f, color = Rgba.White });
        NameTagStyle.ForTeam(tagText, c.Team);
        name.AddComponent(new NameTagPlace());

        FacingNose(o);

        var arrow = scene.CreateObject("DirectionArrow", o);
        arrow.LocalPosition = new Vector3(0.82f, 0, 0);
        arrow.AddComponent(new SpriteRenderer { shape = ShapeKind.Triangle, color = Palette.Accent, size = new Vector2(0.3f, 0.34f), sortingOrder = 11 });
        component._DirectionArrow = arrow;

        switch (c.Role)
        {
            case Role.Raider:
                Trail(scene, o, "AttackerTrailer", team);
                Marker(scene, o, "full_circle_anim", 1.45f, Palette.Accent);
                Marker(scene, o, "half_circle_anim", 1.22f, Rgba.White.WithAlpha(0.8f));
                RaidMarks(o);
                break;
            case Role.Defender:
                Trail(scene, o, "DefenderTrailer", team);
                Arms(scene, o, team, kit.CreateArm());
                var ring = Marker(scene, o, "full_circle_anim", 1.45f, Palette.Accent);
                // An invisible Defender's catch ring goes with it.
                ring.AddComponent(new HiddenWithCharacter { owner = component });
                ring.SetActive(false);
                break;
            default:
                var burst = scene.CreateObject("Explosion", o);
                burst.AddComponent(new ParticleBurst
                {
                    playOnStart = false, count = 36, colors = new[] { Palette.Accent, Rgba.Hex("#FF8A3D"), Rgba.White },
                    speed = new Vector2(2, 6), lifetime = new Vector2(0.35f, 0.7f), pieceSize = new Vector2(0.2f, 0.2f),
                    shape = ShapeKind.Circle, drag = 3, sortingOrder = 40,
                });
                break;
        }
    }

    /// <summary>Draw order of the marks that must read in a scrum: above every name tag.</summary>
    public const int OverTagsOrder = 62;

    // A nose on the rim along the heading, drawn over every tag so a scrum never hides it.
    private static void FacingNose(GameObject o)
    {
        var nose = o.AddComponent(new SpriteRenderer
        {
            shape = ShapeKind.Triangle, color = Rgba.White, outline = Palette.Night, size = FacingMarker.Size, sortingOrder = OverTagsOrder,
        });
        o.AddComponent(new FacingMarker { marker = nose, color = Rgba.White, ownColor = OwnMark, rim = BodyRadius });
    }

    // The Raider's feedback: the points it carries and, while frozen, an ice ring with the seconds left.
    private static void RaidMarks(GameObject o)
    {
        var carried = o.AddComponent(new TextRenderer { text = "", size = 0.62f, color = Palette.Accent, sortingOrder = 64, offset = new Vector2(0, -1.0f) });
        o.AddComponent(new CarriedPoints { text = carried });
        var ice = o.AddComponent(new SpriteRenderer { shape = ShapeKind.Ring, color = FreezeMark.Ice, size = new Vector2(1.72f, 1.72f), sortingOrder = 9, rendererEnabled = false });
        var seconds = o.AddComponent(new TextRenderer { text = "", size = 0.46f, color = FreezeMark.Ice, sortingOrder = 64, offset = new Vector2(0, -1.0f) });
        o.AddComponent(new FreezeMark { ring = ice, seconds = seconds, carried = carried });
    }

    // Worn by the person's character only: a halo under it, a pointer over its name tag (kept upright) and,
    // while a turn key is held, a cue in front of it along its heading. In the lesson they show only on the
    // character of the step.
    internal static void OwnMarks(Scene scene, GameObject o, CharacterBody body, Rgba? colour = null, int number = 0)
    {
        var mark = colour ?? OwnMark;
        var halo = scene.CreateObject("OwnHalo", o);
        halo.AddComponent(new SpriteRenderer { shape = ShapeKind.Circle, color = mark.WithAlpha(0.3f), outline = mark, size = new Vector2(1.8f, 1.8f), sortingOrder = 6 });
        halo.AddComponent(new HiddenWithCharacter { owner = body, whilePersons = true });

        var above = new Vector3(0, NameTagHeight + 0.5f, -0.2f);
        var pointer = scene.CreateObject("OwnPointer", o.Position + above);
        // The pointer is turned to point down, so its lift over the raised tag runs along its own −x.
        pointer.AddComponent(new SpriteRenderer
        {
            shape = ShapeKind.Triangle, color = mark, outline = Palette.Night, size = new Vector2(0.34f, 0.42f), sortingOrder = OverTagsOrder + 1,
            offset = new Vector2(-(NameTagStyle.Lift + 0.06f), 0),
        });
        pointer.AddComponent(new FollowCharacter { target = o, offset = above, rotation = -90 });
        pointer.AddComponent(new HiddenWithCharacter { owner = body, whilePersons = true });
        if (number > 0)
        {
            // The person's number on a disc of his colour above the pointer, upright whichever way he turns.
            var badgeAt = above + new Vector3(0, 0.5f, 0);
            var badge = scene.CreateObject("PersonBadge", o.Position + badgeAt);
            badge.AddComponent(new SpriteRenderer { shape = ShapeKind.Circle, color = mark, outline = Palette.Night, size = new Vector2(0.62f, 0.62f), sortingOrder = 31 });
            badge.AddComponent(new FollowCharacter { target = o, offset = badgeAt });
            var digit = scene.CreateObject("PersonNumber", badge);
            digit.LocalPosition = new Vector3(0, 0, -0.05f);
            digit.AddComponent(new TextRenderer { text = number.ToString(System.Globalization.CultureInfo.InvariantCulture), size = 0.46f, color = Palette.Night, shadow = false, sortingOrder = 62 });
            badge.AddComponent(new HiddenWithCharacter { owner = body, alsoHide = digit });
        }

        var cue = scene.CreateObject("HeadingCue", o);
        var line = scene.CreateObject("HeadingCueLine", cue);
        line.LocalPosition = new Vector3(1.0f, 0, 0);
        line.AddComponent(new SpriteRenderer { shape = ShapeKind.Capsule, color = mark.WithAlpha(0.85f), size = new Vector2(0.55f, 0.1f), sortingOrder = OverTagsOrder + 1 });
        var tip = scene.CreateObject("HeadingCueTip", cue);
        tip.LocalPosition = new Vector3(1.4f, 0, 0);
        tip.AddComponent(new SpriteRenderer
        {
            shape = ShapeKind.Triangle, color = mark, outline = Palette.Night, size = new Vector2(0.5f, 0.3f), sortingOrder = OverTagsOrder + 1,
            offset = new Vector2(0.07f, 0),
        });
        o.AddComponent(new HeadingCue { cue = cue });
    }

    private static void Trail(Scene scene, GameObject o, string name, Rgba color)
    {
        var trail = scene.CreateObject(name, o);
        trail.AddComponent(new TrailRenderer { color = color.WithAlpha(0.55f), width = 0.5f, time = 0.4f });
    }

    private static GameObject Marker(Scene scene, GameObject o, string name, float size, Rgba color)
    {
        var marker = scene.CreateObject(name, o);
        marker.AddComponent(new SpriteRenderer { shape = ShapeKind.Ring, color = color, size = new Vector2(size, size), sortingOrder = 9 });
        return marker;
    }

    private static void Arms(Scene scene, GameObject o, Rgba team, GrabArm grab)
    {
        var hand = Rgba.Hex("#FFE2B8");
        var arm = scene.CreateObject("Arm", o);
        arm.LocalPosition = new Vector3(ArmReach, 0, 0);
        arm.AddComponent(new BoxCollider { Size = ArmSize, IsTrigger = true });
        arm.AddComponent(new SpriteRenderer { shape = ShapeKind.RoundedBox, color = team.WithAlpha(0.45f), size = ArmSize, sortingOrder = 8 });
        arm.AddComponent(grab);
        foreach (var side in new[] { -1f, 1f })
        {
            var fist = scene.CreateObject("Hand", arm);
            fist.LocalPosition = new Vector3(0.12f, side * 0.4f, 0);
            fist.AddComponent(new SpriteRenderer { shape = ShapeKind.Circle, color = hand, size = new Vector2(0.3f, 0.3f), outline = team, sortingOrder = 13 });
        }
        arm.SetActive(false);

        var glow = scene.CreateObject("SecondArm", o);
        glow.LocalPosition = new Vector3(ArmReach * 0.6f, 0, 0);
        glow.AddComponent(new SpriteRenderer { shape = ShapeKind.Capsule, color = Rgba.White.WithAlpha(0.25f), size = new Vector2(0.5f, 1.3f), sortingOrder = 7 });
        glow.SetActive(false);

        var rest = scene.CreateObject("ReferenceArm", o);
        foreach (var side in new[] { -1f, 1f })
        {
            var fist = scene.CreateObject("RestingHand", rest);
            fist.LocalPosition = new Vector3(0.38f, side * 0.36f, 0);
            fist.AddComponent(new SpriteRenderer { shape = ShapeKind.Circle, color = hand, size = new Vector2(0.24f, 0.24f), outline = team, sortingOrder = 13 });
        }
    }
}
