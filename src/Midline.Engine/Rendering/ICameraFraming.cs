using System.Numerics;

namespace Midline.Engine.Rendering;

/// <summary>Chooses what a camera's view is centred on, frame by frame (easing, keeping a character in view).</summary>
public interface ICameraFraming
{
    /// <summary>The world point the camera's view is centred on now.</summary>
    Vector2 Centre(Camera2D camera);
}
