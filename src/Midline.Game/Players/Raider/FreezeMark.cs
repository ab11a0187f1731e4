using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Game.Players;

/// <summary>On a caught, frozen Raider: an ice ring and the seconds until it is free again.</summary>
public sealed class FreezeMark : Component
{
    /// <summary>Colour of the ring and the seconds.</summary>
    public static readonly Rgba Ice = Rgba.Hex("#9BE9FF");

    /// <summary>The ring round the Raider.</summary>
    public SpriteRenderer? ring;

    /// <summary>The seconds left, under the Raider.</summary>
    public TextRenderer? seconds;

    /// <summary>The carried points, moved down out of the way while the seconds show.</summary>
    public TextRenderer? carried;

    private RaiderCharacter? _raider;

    /// <summary>The seconds shown, "" while the Raider is free.</summary>
    public string Shown => seconds?.text ?? "";

    /// <inheritdoc />
    public override void Start() => _raider = GetComponent<RaiderCharacter>();

    /// <inheritdoc />
    public override void Update()
    {
        if (_raider == null || !Host.Drawn)
        {
            return;
        }
        var frozen = _raider.isAttackerStunned && !_raider.IsHidden;
        var left = Math.Max(0, _raider.FrozenUntil - Scene.Time);
        if (ring != null)
        {
            ring.rendererEnabled = frozen;
        }
        if (seconds != null)
        {
            // Tenths, rounded up, so it reads 0.1 in its last moment and never 0.0 while still frozen.
            seconds.text = frozen ? (Math.Ceiling(left * 10) / 10).ToString("0.0", CultureInfo.InvariantCulture) : "";
        }
        if (carried != null)
        {
            carried.offset = carried.offset with { Y = frozen ? -1.5f : -1.0f };
        }
    }
}
