using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Engine.Rendering;

/// <summary>
/// A burst of small pieces (confetti, sparks, dust) thrown out when the object starts and fading over
/// their life. The pieces move in world units; the desktop draws them.
/// </summary>
public sealed class ParticleBurst : Component
{
    /// <summary>Number of pieces.</summary>
    public int count = 40;

    /// <summary>Colours the pieces are drawn from.</summary>
    public Rgba[] colors = { Rgba.White };

    /// <summary>Slowest and fastest start speed, units per second.</summary>
    public Vector2 speed = new(1f, 4f);

    /// <summary>Direction of the throw in degrees and the spread either side of it.</summary>
    public float direction;

    /// <summary>Half the angle of the cone the pieces fly out in; 180 throws all round.</summary>
    public float spread = 180f;

    /// <summary>Shortest and longest life in seconds.</summary>
    public Vector2 lifetime = new(0.4f, 0.9f);

    /// <summary>Size of a piece in world units.</summary>
    public Vector2 pieceSize = new(0.12f, 0.12f);

    /// <summary>Constant pull on every piece, units per second squared.</summary>
    public Vector2 gravity;

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float drag = 1.5f;

    /// <summary>How far from the centre pieces start.</summary>
    public Vector2 startArea;

    /// <summary>Pieces are drawn in this shape.</summary>
    public ShapeKind shape = ShapeKind.Box;

    /// <summary>Draw order among world pictures.</summary>
    public int sortingOrder = 50;

    /// <summary>Throw the pieces when the object starts; clear to wait for <see cref="Emit"/>.</summary>
    public bool playOnStart = true;

    /// <summary>Where the pieces start from, measured from the object's position, world units.</summary>
    public Vector2 emitOffset;

    /// <summary>True while pieces are alive.</summary>
    public bool IsPlaying => _pieces.Count > 0;

    private readonly List<Particle> _pieces = new();

    /// <summary>The live pieces.</summary>
    public IReadOnlyList<Particle> Pieces => _pieces;

    /// <inheritdoc />
    public override void Start()
    {
        if (playOnStart)
        {
            Emit();
        }
    }

    /// <summary>Throws a new set of pieces from where the object stands now.</summary>
    public void Emit()
    {
        var r = Host.Random;
        var origin = new Vector2(gameObject.Position.X, gameObject.Position.Y) + emitOffset;
        for (var i = 0; i < count; i++)
        {
            var angle = (direction + r.Range(-spread, spread)) * MathF.PI / 180f;
            var s = r.Range(speed.X, speed.Y);
            var start = origin + new Vector2(r.Range(-startArea.X, startArea.X), r.Range(-startArea.Y, startArea.Y));
            _pieces.Add(new Particle
            {
                Position = start,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s,
                Color = colors.Length == 0 ? Rgba.White : colors[r.Range(0, colors.Length)],
                Life = r.Range(lifetime.X, lifetime.Y),
                Spin = r.Range(-360f, 360f),
                Rotation = r.Range(0f, 360f),
            });
        }
    }

    /// <inheritdoc />
    public override void Update()
    {
        var dt = Host.Clock.DeltaTime;
        for (var i = _pieces.Count - 1; i >= 0; i--)
        {
            var p = _pieces[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pieces.RemoveAt(i);
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * MathF.Max(0f, 1f - drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }
}

/// <summary>One piece of a burst.</summary>
public sealed class Particle
{
    /// <summary>World position.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Velocity, units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Colour.</summary>
    public Rgba Color { get; init; }

    /// <summary>Seconds lived.</summary>
    public float Age { get; set; }

    /// <summary>Seconds it lives.</summary>
    public float Life { get; init; }

    /// <summary>Turn in degrees.</summary>
    public float Rotation { get; set; }

    /// <summary>Turning speed, degrees per second.</summary>
    public float Spin { get; init; }

    /// <summary>How visible it still is, 1 fading to 0 over the last third of its life.</summary>
    public float Alpha => Math.Clamp((Life - Age) / (Life / 3f), 0f, 1f);
}
