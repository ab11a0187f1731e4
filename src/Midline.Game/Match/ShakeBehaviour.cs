using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Game.Match;

/// <summary>
/// Shakes the stage camera and keeps its rest position, which the zoom moves. The camera object stands where this puts
/// it; what the view shows is eased and framed from that by <see cref="CameraFraming"/>.
/// </summary>
public sealed class ShakeBehaviour : Component
{
    /// <summary>How long a shake lasts from its start.</summary>
    public const float ShakeLength = 6f;

    /// <summary>Where every stage camera rests.</summary>
    public static readonly Vector3 DefaultCameraPosition = new(0, 0, -10);

    /// <summary>The camera object whose position is shaken; the component's own object unless set.</summary>
    public GameObject? transform;

    /// <summary>Remaining shake time in seconds; 0 at rest.</summary>
    public float shakeDuration;

    /// <summary>How far a shake moves the camera, world units.</summary>
    public float shakeMagnitude = 0.1f;

    /// <summary>Factor on the frame time by which the shake runs down.</summary>
    public float dampingSpeed = 1f;

    /// <summary>The camera's rest position.</summary>
    public Vector3 initialPosition;

    /// <summary>
    /// The character this device's player steers. The view never loses it: when it would leave the view
    /// sideways, the camera slides just far enough to keep it in.
    /// </summary>
    public GameObject? keepInView;

    /// <summary>How far inside the view's side edges the kept character stays, world units (its body, ring and name tag).</summary>
    public float keepInViewMargin = 1.3f;

    private Camera2D? _camera;

    /// <summary>This frame's shake: how far the shake moves the camera from its rest position; zero at rest.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <inheritdoc />
    public override void Awake() => transform ??= gameObject;

    /// <inheritdoc />
    public override void OnEnable() => initialPosition = (transform ?? gameObject).LocalPosition;

    /// <inheritdoc />
    public override void Update()
    {
        var target = transform ?? gameObject;
        // The one place a shake happens: a random point of the unit sphere, scaled, about the rest position.
        if (shakeDuration > 0)
        {
            // The point is drawn even when the player keeps the camera still, so the match's random draws stay the same.
            ShakeOffset = RandomInUnitSphere() * shakeMagnitude * Strength();
            target.LocalPosition = KeptInView(initialPosition + ShakeOffset);
            shakeDuration -= Host.Clock.DeltaTime * dampingSpeed;
        }
        else
        {
            shakeDuration = 0;
            ShakeOffset = Vector3.Zero;
            target.LocalPosition = KeptInView(initialPosition);
        }
    }

    /// <summary>A camera position moved sideways, if need be, so that the kept character stays in view.</summary>
    public Vector3 KeptInView(Vector3 position)
    {
        _camera ??= (transform ?? gameObject).GetComponent<Camera2D>();
        if (keepInView is not { IsDestroyed: false } kept || _camera == null)
        {
            return position;
        }
        var reach = _camera.HalfExtent.X - keepInViewMargin;
        if (reach <= 0)
        {
            return position;
        }
        var x = kept.Position.X;
        return position with { X = Math.Clamp(position.X, x - reach, x + reach) };
    }

    // The player's settings: no shake at all, or a softer one with reduced motion.
    private float Strength() => !Frontend.GameSettings.CameraShakes(Host.Prefs) ? 0f : Frontend.GameSettings.ReducedMotion(Host.Prefs) ? 0.4f : 1f;

    /// <summary>Starts (or restarts) a shake.</summary>
    public void TriggerShake() => shakeDuration = ShakeLength;

    /// <summary>Shifts the rest position sideways; the camera is there at the next frame.</summary>
    public void moveCamera(float cameraPosition) => initialPosition += new Vector3(cameraPosition, 0, 0);

    /// <summary>Puts the rest position back at the centre of the field.</summary>
    public void restoreDefaultCamPosition() => initialPosition = DefaultCameraPosition;

    private Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Host.Random.Range(-1f, 1f), Host.Random.Range(-1f, 1f), Host.Random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }
}
