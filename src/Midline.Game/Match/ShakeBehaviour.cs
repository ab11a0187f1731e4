using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Game.Match;

/// <summary>Shakes the stage camera and keeps its rest position, which the zoom moves.</summary>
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

    /// <inheritdoc />
    public override void Awake() => transform ??= gameObject;

    /// <inheritdoc />
    public override void OnEnable() => initialPosition = (transform ?? gameObject).LocalPosition;

    /// <inheritdoc />
    public override void Update()
    {
        var target = transform ?? gameObject;
        if (shakeDuration > 0)
        {
            target.LocalPosition = initialPosition + RandomInUnitSphere() * shakeMagnitude;
            shakeDuration -= Host.Clock.DeltaTime * dampingSpeed;
        }
        else
        {
            shakeDuration = 0;
            target.LocalPosition = initialPosition;
        }
    }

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
