using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Engine.Rendering;

/// <summary>The shapes the desktop knows how to draw.</summary>
public enum ShapeKind
{
    /// <summary>A filled rectangle.</summary>
    Box,

    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedBox,

    /// <summary>A filled circle or ellipse.</summary>
    Circle,

    /// <summary>A circle outline.</summary>
    Ring,

    /// <summary>A rounded bar.</summary>
    Capsule,

    /// <summary>A triangle pointing along local x.</summary>
    Triangle,

    /// <summary>A named picture drawn by the game's own art code (Sprite holds the id).</summary>
    Sprite,
}

/// <summary>How an object looks in the world: a shape or a named picture, colour, size and order.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The shape to draw.</summary>
    public ShapeKind shape = ShapeKind.Box;

    /// <summary>Picture id when the shape is Sprite, such as "animal/lion".</summary>
    public string sprite = "";

    /// <summary>Fill colour (a tint for pictures).</summary>
    public Rgba color = Rgba.White;

    /// <summary>Full width and height in world units, before the object's scale.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Higher orders draw on top.</summary>
    public int sortingOrder;

    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba outline = Rgba.Clear;

    /// <summary>Whether the picture turns with its object.</summary>
    public bool rotates = true;

    /// <summary>The material's tint, multiplied into the colour (grey marks a touched Defender).</summary>
    public Rgba tint = Rgba.White;

    /// <summary>The colour as drawn: colour times tint.</summary>
    public Rgba DrawColor => color.Tint(tint);

    /// <summary>Drawn only while set (a renderer that can be switched off).</summary>
    public bool rendererEnabled = true;

    /// <summary>
    /// Where the picture sits from its object's centre, world units in the picture's own frame: it turns with the object
    /// when the picture does (a mark on a character's rim), else it stays as given.
    /// </summary>
    public Vector2 offset;

    /// <summary>The picture's centre in the world for an object at a point and turned by an angle.</summary>
    public Vector2 CentreAt(Vector2 objectPosition, float objectDegrees)
    {
        if (offset == Vector2.Zero)
        {
            return objectPosition;
        }
        if (!rotates)
        {
            return objectPosition + offset;
        }
        var (sin, cos) = MathF.SinCos(objectDegrees * MathF.PI / 180f);
        return objectPosition + new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
    }
}
