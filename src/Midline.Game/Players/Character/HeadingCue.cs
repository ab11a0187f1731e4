using Midline.Engine.Core;
using Midline.Engine.Input;

namespace Midline.Game.Players;

/// <summary>
/// The heading cue of the person's own character: while a turn key is held it shows which way the next push
/// goes (the keyboard has no stick to show it), and a moment longer after the key is let go.
/// </summary>
public sealed class HeadingCue : Component
{
    /// <summary>How long the cue stays after the turn key is let go, seconds.</summary>
    public const float Linger = 0.35f;

    /// <summary>The cue, a child that turns with the character.</summary>
    public GameObject? cue;

    private CharacterBody? _body;
    private double _shownUntil = double.NegativeInfinity;

    /// <inheritdoc />
    public override void Start()
    {
        _body = GetComponent<CharacterBody>();
        cue?.SetActive(false);
    }

    /// <inheritdoc />
    public override void Update()
    {
        var actions = _body?.Controls ?? Host.Input.Actions;
        if (actions.Held(GameAction.TurnLeft) || actions.Held(GameAction.TurnRight))
        {
            _shownUntil = Host.Clock.Time + Linger;
        }
        var show = Host.Clock.Time <= _shownUntil && _body is { IsHidden: false, IsPersonsNow: true };
        if (cue != null && cue.ActiveSelf != show)
        {
            cue.SetActive(show);
        }
    }
}
