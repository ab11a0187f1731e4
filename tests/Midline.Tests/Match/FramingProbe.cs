using System.Collections;
using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.Timing;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Tests.Match;

/// <summary>
/// Looks at a stage's view at the end of every frame, after the zoom's step and just before the frame is drawn: the
/// person's character, with everything drawn of it, must stand the margin inside the view, and the view must lie
/// between the HUD columns. Writes down every frame that fails.
/// </summary>
internal sealed class FramingProbe : Component
{
    public List<string> Faults { get; } = new();

    public int Frames { get; private set; }

    public int ZoomedFrames { get; private set; }

    public int MovingFrames { get; private set; }

    public override void Start() => StartSequence(Watch());

    /// <summary>Adds a probe to a freshly loaded scene.</summary>
    public static FramingProbe Into(Scene scene) => scene.CreateObject("FramingProbe").AddComponent(new FramingProbe());

    private IEnumerator Watch()
    {
        var camera = Scene.MainCamera;
        var framing = camera?.GetComponent<CameraFraming>();
        var rest = camera?.orthographicSize ?? 0;
        var last = camera?.ViewCentre;
        while (camera != null && framing != null)
        {
            yield return Wait.EndOfFrame;
            if (Check(camera, framing) is { } fault)
            {
                Faults.Add(string.Create(CultureInfo.InvariantCulture, $"{Scene.Name} at {Scene.Time:0.000}: {fault}"));
            }
            Frames++;
            if (camera.orthographicSize < rest - 1e-3f)
            {
                ZoomedFrames++;
            }
            if (last is { } before && System.Numerics.Vector2.Distance(before, camera.ViewCentre) > 1e-4f)
            {
                MovingFrames++;
            }
            last = camera.ViewCentre;
        }
    }

    public static string? Check(Camera2D camera, CameraFraming framing)
    {
        var left = camera.viewportPosition.X;
        var right = left + camera.viewportSize.X;
        if (left < 160 - 1e-3f || right > 1280 - 160 + 1e-3f)
        {
            return $"the view {left}..{right} passes under a HUD column";
        }
        if (framing.Framed is not { } person)
        {
            return null;
        }
        var centre = camera.ViewCentre;
        var half = camera.HalfExtent;
        var (min, max) = CharacterExtent.Of(person);
        const float slack = 1e-3f;
        var room = new[]
        {
            min.X - (centre.X - half.X), (centre.X + half.X) - max.X,
            min.Y - (centre.Y - half.Y), (centre.Y + half.Y) - max.Y,
        };
        return room.Min() < CameraFraming.Margin - slack
            ? $"{person.Name} only {room.Min():0.000} inside the view (box {min}..{max}, view {centre} ± {half})"
            : null;
    }
}
