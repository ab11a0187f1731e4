using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Game.Players;

/// <summary>
/// A nose on the character's rim that turns with its body, so which way the next push goes shows at rest too: long and
/// narrow, so it reads the same way round at any angle. The person's own is larger and in the own marks' colour. It
/// goes and comes, and fades, with the character's own picture.
/// </summary>
public sealed class FacingMarker : Component
{
    /// <summary>Length and width of an ordinary nose, world units.</summary>
    public static readonly Vector2 Size = new(0.34f, 0.24f);

    /// <summary>Length and width of the person's own.</summary>
    public static readonly Vector2 OwnSize = new(0.46f, 0.34f);

    /// <summary>The marker's picture, a second picture on the character's own object.</summary>
    public SpriteRenderer? marker;

    /// <summary>Colour of an ordinary nose.</summary>
    public Rgba color = Rgba.White;

    /// <summary>Colour of the person's own.</summary>
    public Rgba ownColor = Rgba.White;

    /// <summary>Radius of the body's rim the nose stands on.</summary>
    public float rim = 0.45f;

    private SpriteRenderer? _body;
    private CharacterBody? _character;

    /// <summary>True while the nose is drawn as the person's own.</summary>
    public bool IsOwn { get; private set; }

    /// <inheritdoc />
    public override void Start()
    {
        _body = GetComponent<SpriteRenderer>();
        _character = GetComponent<CharacterBody>();
        Update();
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (marker == null || _body == null || !Host.Drawn)
        {
            return;
        }
        IsOwn = _character is { IsPersonsNow: true };
        var size = IsOwn ? OwnSize : Size;
        var colour = IsOwn ? ownColor : color;
        marker.size = size;
        marker.offset = new Vector2(rim + size.X / 2 - 0.02f, 0);
        marker.rendererEnabled = _body.rendererEnabled && _character is not { IsHidden: true };
        marker.color = colour.WithAlpha(colour.Alpha * _body.color.Alpha);
    }
}
