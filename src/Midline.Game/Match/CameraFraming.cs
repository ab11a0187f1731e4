using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Game.Players;

namespace Midline.Game.Match;

/// <summary>
/// What the stage camera's view shows. It eases towards the rest position the zoom moves (<see cref="ShakeBehaviour"/>),
/// adds the shake, and then keeps the person's own character, with its rings, tag and pointer, at least
/// <see cref="Margin"/> inside every edge of the view, in every frame of a zoom or a move. The view itself lies between
/// the two HUD columns (the camera's viewport), so no part of it is ever under one, and it keeps within the field's
/// <see cref="bounds"/>: zoomed in, the field fills the view from the column on one side to the column on the other.
/// </summary>
public sealed class CameraFraming : Component, ICameraFraming
{
    /// <summary>How far inside the view's edges the person's character and its marks stay, world units.</summary>
    public const float Margin = 0.5f;

    /// <summary>Time constant of the view's easing towards a new rest position, seconds.</summary>
    public float easeSeconds = 0.3f;

    /// <summary>
    /// What the view may show, world units (the field and its walls), or null for no limit. A view smaller than it
    /// (the zoom) stays inside, so its edges are the field's own beside the columns, never the dark beyond the end
    /// wall while the field runs off the other edge; a larger one is centred on it.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? bounds;

    private ShakeBehaviour? _rig;
    private StageController? _controller;
    private Vector2 _eased;
    private bool _started;
    private GameObject? _followersOf;
    private IReadOnlyList<GameObject> _followers = [];
    private long _followersFrame;

    /// <summary>How often the list of the framed character's followers is looked up again, frames.</summary>
    public const int FollowersRefresh = 30;

    /// <summary>The character the view keeps framed, or null (then the view only eases).</summary>
    public GameObject? Framed => _controller?.PersonsCharacter is { IsDestroyed: false, ActiveInHierarchy: true } o ? o : null;

    /// <summary>The eased rest position the view starts from before the framing, without the shake.</summary>
    public Vector2 EasedRest => _eased;

    /// <inheritdoc />
    public override void Awake()
    {
        if (GetComponent<Camera2D>() is { } camera)
        {
            camera.framing = this;
        }
    }

    /// <inheritdoc />
    public override void Start()
    {
        _rig = GetComponent<ShakeBehaviour>();
        _controller = FindWithTag(Tags.GameManager)?.GetComponent<StageController>();
        _eased = Rest;
        _started = true;
    }

    /// <inheritdoc />
    public override void Update() => Ease(Host.Clock.DeltaTime);

    /// <inheritdoc />
    public Vector2 Centre(Camera2D camera)
    {
        var shake = _rig?.ShakeOffset ?? Vector3.Zero;
        var rest = _started ? _eased : Rest;
        if (bounds is { } field)
        {
            rest = KeepWithin(rest, field, camera.HalfExtent);
        }
        var start = rest + new Vector2(shake.X, shake.Y);
        return Framed is { } person ? KeepInside(start, CharacterExtent.Of(person, FollowersOf(person)), camera.HalfExtent) : start;
    }

    // The followers are found once for a character and looked up again now and then, not in every frame.
    private IReadOnlyList<GameObject> FollowersOf(GameObject person)
    {
        var frame = Host.Clock.FrameCount;
        if (_followersOf != person || frame - _followersFrame >= FollowersRefresh)
        {
            _followersOf = person;
            _followers = CharacterExtent.FollowersOf(person);
            _followersFrame = frame;
        }
        return _followers;
    }

    /// <summary>The view's centre moved, if need be, just far enough that a box stands <see cref="Margin"/> inside its edges.</summary>
    public static Vector2 KeepInside(Vector2 centre, (Vector2 Min, Vector2 Max) box, Vector2 halfExtent) =>
        new(KeepInside(centre.X, box.Min.X - Margin, box.Max.X + Margin, halfExtent.X),
            KeepInside(centre.Y, box.Min.Y - Margin, box.Max.Y + Margin, halfExtent.Y));

    /// <summary>The view's centre moved, if need be, so that the view stays inside a box; centred on it along a side where the view is larger.</summary>
    public static Vector2 KeepWithin(Vector2 centre, (Vector2 Min, Vector2 Max) box, Vector2 halfExtent) =>
        new(KeepWithin(centre.X, box.Min.X, box.Max.X, halfExtent.X), KeepWithin(centre.Y, box.Min.Y, box.Max.Y, halfExtent.Y));

    private static float KeepWithin(float centre, float low, float high, float half) =>
        high - low <= 2 * half ? (low + high) / 2 : Math.Clamp(centre, low + half, high - half);

    private static float KeepInside(float centre, float low, float high, float half)
    {
        var least = high - half;
        var most = low + half;
        // A box wider than the view (it never is on the stage) is centred.
        return least > most ? (low + high) / 2 : Math.Clamp(centre, least, most);
    }

    // Where the Parts put the camera: its rest position, which the zoom shifts sideways at once.
    private Vector2 Rest => _rig is { } rig
        ? new Vector2(rig.initialPosition.X, rig.initialPosition.Y)
        : new Vector2(gameObject.Position.X, gameObject.Position.Y);

    // The one place a move of the camera eases: the view closes on the rest position by a fixed share per second.
    private void Ease(float deltaTime)
    {
        var target = Rest;
        var share = easeSeconds <= 0 ? 1f : 1f - MathF.Exp(-deltaTime / easeSeconds);
        _eased += (target - _eased) * share;
    }
}
