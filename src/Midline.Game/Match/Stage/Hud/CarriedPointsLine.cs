using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Players;

namespace Midline.Game.Match;

/// <summary>
/// The HUD's line under the score: the person's role, and while a Raider carries points, how many and whose, in that
/// team's colour, until they are banked or lost.
/// </summary>
public sealed class CarriedPointsLine : Component
{
    private UiText? _text;
    private string _roleLine = "";
    private Engine.Rendering.Rgba _roleColour;
    private StageController? _controller;
    private RaiderCharacter? _raider;

    /// <inheritdoc />
    public override void Start()
    {
        _text = GetComponent<UiText>();
        _roleLine = _text?.text ?? "";
        _roleColour = _text?.color ?? default;
        _controller = FindWithTag(Tags.GameManager)?.GetComponent<StageController>();
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (_text == null || !Host.Drawn)
        {
            return;
        }
        // The stage's Raider is looked up until found (online it is created after the HUD).
        if (_raider is not { gameObject.IsDestroyed: false })
        {
            _raider = FindWithTag(Tags.Raider)?.GetComponent<RaiderCharacter>();
        }
        var raider = _raider;
        var carried = raider == null ? 0 : CarriedPoints.Carried(raider);
        if (carried <= 0 || raider == null)
        {
            _text.text = _roleLine;
            _text.color = _roleColour;
            return;
        }
        _text.text = LineFor(raider, carried);
        _text.color = Scenes.Palette.Of(raider.CharacterTeam);
    }

    // Said from the person's side: his own raid, his partner's or the other team's.
    private string LineFor(RaiderCharacter raider, int carried)
    {
        if (raider.IsPersonsNow)
        {
            return $"You carry +{carried}: get home to bank it";
        }
        var ours = _controller?.PersonsCharacter?.GetComponent<CharacterBody>() is { } own && own.CharacterTeam == raider.CharacterTeam;
        var team = raider.CharacterTeam == Team.Left ? "Red" : "Blue";
        return ours ? $"Your {team} Raider carries +{carried}" : $"{team} Raider carries +{carried}: stop it going home";
    }
}
