using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Rendering;

namespace Midline.Game.Match;

/// <summary>
/// The start of a stage whose message freezes the controls (a bot stage): its last three seconds count "3", "2", "1"
/// large over the field, and "GO!" shows as the freeze ends. A press during the freeze puts a small "Wait for GO!"
/// under the person's character for a moment. Neither changes the freeze or the clock.
/// </summary>
public sealed class StageCountdown : Component
{
    /// <summary>How many seconds before the freeze's end the count starts.</summary>
    public const int CountFrom = 3;

    /// <summary>How long "GO!" stays.</summary>
    public const double GoSeconds = 0.8;

    /// <summary>How long the wait cue stays after a press.</summary>
    public const double WaitSeconds = 0.9;

    /// <summary>What the count says as the freeze ends.</summary>
    public const string Go = "GO!";

    /// <summary>The wait cue's words.</summary>
    public const string WaitText = "Wait for GO!";

    /// <summary>The large count over the field.</summary>
    public TextRenderer? count;

    private StageController? _controller;
    private TextRenderer? _wait;
    private double _waitUntil = double.NegativeInfinity;

    /// <summary>What the count shows now ("" most of the stage).</summary>
    public string Shown => count?.text ?? "";

    /// <summary>What the wait cue shows now.</summary>
    public string WaitShown => _wait?.text ?? "";

    /// <inheritdoc />
    public override void Start()
    {
        _controller = FindWithTag(Tags.GameManager)?.GetComponent<StageController>();
        if (_controller?.PersonsCharacter is { } person)
        {
            _wait = person.AddComponent(new TextRenderer
            {
                text = "", size = 0.4f, color = Rgba.Hex("#FFE27A"), sortingOrder = 65, offset = new Vector2(0, -1.05f),
            });
        }
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (_controller == null || count == null)
        {
            return;
        }
        var now = Scene.Time;
        var ends = _controller.FreezeEndsAt;
        // Only the stage message's freeze counts down: an online break also freezes the controls, but ends the stage.
        var frozen = _controller.isChangingStage && ends is { } e && now < e;
        count.text = ends is { } end ? CountAt(end - now) : "";
        if (frozen && PressedAnything())
        {
            _waitUntil = now + WaitSeconds;
        }
        if (_wait != null)
        {
            _wait.text = now < _waitUntil && frozen ? WaitText : "";
        }
    }

    /// <summary>The count for the time left until the freeze ends: the last three whole seconds, then "GO!" for a moment.</summary>
    public static string CountAt(double left) => left switch
    {
        > CountFrom => "",
        > 0 => ((int)Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        > -GoSeconds => Go,
        _ => "",
    };

    private bool PressedAnything()
    {
        var actions = Host.Input.Actions;
        return actions.Pressed(GameAction.Move) || actions.Pressed(GameAction.Grab) || actions.Pressed(GameAction.Hide)
            || actions.Pressed(GameAction.TurnLeft) || actions.Pressed(GameAction.TurnRight);
    }
}
