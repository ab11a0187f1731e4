using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Game.Players;

/// <summary>
/// Keeps a character's name tag readable in a scrum: where two tags would overlap, each steps aside away from the
/// other, by half of what they share; where stepping aside is not enough (the characters stand one on the other) the
/// tag of less weight fades back (the person's own never does, else the lower one). Only how the tag is drawn changes:
/// its offset and its alpha, never an object's position.
/// </summary>
public sealed class NameTagPlace : Component
{
    /// <summary>Room left between two tags side by side, world units.</summary>
    public const float Gap = 0.1f;

    /// <summary>The furthest a tag steps aside, world units.</summary>
    public const float MaxStep = 1.4f;

    /// <summary>How far a tag that cannot step aside enough fades.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>Time constant of the step and the fade, seconds, so tags glide rather than jump.</summary>
    public const float EaseSeconds = 0.08f;

    /// <summary>How often the list of the scene's other tags is looked up again, frames.</summary>
    public const int OthersRefresh = 30;

    private TextRenderer? _tag;
    // A list, not its interface: the tags walk each other's every frame, and a walk through the interface allocates.
    private List<NameTagPlace> _others = [];
    private long _othersFrame = -OthersRefresh;

    /// <summary>Where the tag steps to now, world units sideways.</summary>
    public float Step { get; private set; }

    /// <summary>How much of the tag shows now, 0 to 1.</summary>
    public float Alpha { get; private set; } = 1;

    /// <inheritdoc />
    public override void Start() => _tag = GetComponent<TextRenderer>();

    /// <inheritdoc />
    public override void Update()
    {
        if (_tag == null || !Host.Drawn)
        {
            return;
        }
        var frame = Host.Clock.FrameCount;
        if (frame - _othersFrame >= OthersRefresh)
        {
            _others = Scene.FindComponents<NameTagPlace>().Where(p => p != this).ToList();
            _othersFrame = frame;
        }
        var (step, fade) = Target();
        var share = 1f - MathF.Exp(-Host.Clock.DeltaTime / EaseSeconds);
        Step += (step - Step) * share;
        Alpha += ((fade ? FadedAlpha : 1f) - Alpha) * share;
        _tag.offset = new Vector2(Step, NameTagStyle.Lift);
        _tag.alpha = Alpha;
    }

    /// <summary>A tag's box as it stands before stepping aside: centre and size, world units.</summary>
    public (Vector2 Centre, Vector2 Size)? Box => _tag is { text.Length: > 0 } t && gameObject.ActiveInHierarchy
        ? (gameObject.DrawnPosition + new Vector2(0, NameTagStyle.Lift), new Vector2(t.EstimatedWidth, t.EstimatedHeight))
        : null;

    // Own tags outweigh the others; then the higher on the field, then the name.
    private bool Outweighs(NameTagPlace other, Vector2 mine, Vector2 theirs)
    {
        var own = _tag!.color == NameTagStyle.OwnText;
        var otherOwn = other._tag?.color == NameTagStyle.OwnText;
        if (own != otherOwn)
        {
            return own;
        }
        return mine.Y != theirs.Y ? mine.Y > theirs.Y : string.CompareOrdinal(Owner, other.Owner) < 0;
    }

    // The character the tag belongs to: the one its canvas follows once set free of it, else its canvas's parent.
    private string Owner => gameObject.Parent is { } canvas
        ? canvas.GetComponent<FollowCharacter>()?.target?.Name ?? canvas.Parent?.Name ?? canvas.Name
        : gameObject.Name;

    // Where the tag steps to, and whether a heavier tag still overlaps it once both have stepped.
    private (float Step, bool Fade) Target()
    {
        if (Box is not { } mine)
        {
            return (0, false);
        }
        var step = Push(mine);
        foreach (var other in _others)
        {
            if (other.gameObject.IsDestroyed || other.Box is not { } theirs || Outweighs(other, mine.Centre, theirs.Centre))
            {
                continue;
            }
            var moved = theirs with { Centre = theirs.Centre + new Vector2(other.Push(theirs), 0) };
            if (Shared(mine with { Centre = mine.Centre + new Vector2(step, 0) }, moved) is { X: > Gap, Y: > 0 })
            {
                return (step, true);
            }
        }
        return (step, false);
    }

    // Away from every tag it overlaps, by half of what they share across, at most MaxStep in all.
    private float Push((Vector2 Centre, Vector2 Size) mine)
    {
        var step = 0f;
        foreach (var other in _others)
        {
            if (other == this || other.gameObject.IsDestroyed || other.Box is not { } theirs)
            {
                continue;
            }
            if (Shared(mine, theirs) is { X: > 0, Y: > 0 } shared)
            {
                // Two tags at one x part by weight, the lighter to the left.
                var d = mine.Centre.X - theirs.Centre.X;
                var away = d != 0 ? MathF.Sign(d) : Outweighs(other, mine.Centre, theirs.Centre) ? 1 : -1;
                step += away * shared.X / 2;
            }
        }
        return Math.Clamp(step, -MaxStep, MaxStep);
    }

    // How much two boxes share across and up, the gap included across; negative where they are apart.
    private static Vector2 Shared((Vector2 Centre, Vector2 Size) a, (Vector2 Centre, Vector2 Size) b) =>
        new((a.Size.X + b.Size.X) / 2 + Gap - MathF.Abs(a.Centre.X - b.Centre.X), (a.Size.Y + b.Size.Y) / 2 - MathF.Abs(a.Centre.Y - b.Centre.Y));
}
