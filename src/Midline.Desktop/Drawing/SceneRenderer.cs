using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Raylib_cs;

namespace Midline.Desktop.Drawing;

/// <summary>Draws one frame of a scene: the world through its camera, the UI over it, then the letterbox bars.</summary>
public sealed class SceneRenderer
{
    private static readonly Rgba NoCameraBackground = new(30, 34, 40);
    private static readonly Color BarColour = new(0, 0, 0, 255);
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly VibrationFeel _vibration = new();

    /// <summary>Makes a renderer over a painter.</summary>
    public SceneRenderer(Painter painter)
    {
        _world = new WorldRenderer(painter);
        _ui = new UiRenderer(painter);
    }

    /// <summary>Draws the scene into the current frame for a window of the given size.</summary>
    public void Draw(GameHost host, Letterbox box, int windowWidth, int windowHeight, UiButton? hovered)
    {
        var scene = host.Scene;
        var camera = scene?.MainCamera;
        var background = camera?.background ?? NoCameraBackground;
        // Cleared to the picture's background, not painted over: a software renderer clears a screen far faster
        // than it blends one. The bars go on last.
        Raylib.ClearBackground(Painter.ToColor(background with { A = 255 }));
        var pad = FirstGamepad();
        if (_vibration.Update(host.Device.LastVibrationTime, host.Clock.Time, pad >= 0, out var shake))
        {
            Raylib.SetGamepadVibration(pad, 0.5f, 0.5f, VibrationFeel.RumbleSeconds);
        }
        // The picture's shake obeys the camera's switches: none when the camera keeps still, half with reduced motion.
        shake *= !Game.Frontend.GameSettings.CameraShakes(host.Prefs) ? 0f : Game.Frontend.GameSettings.CameraMotion(host.Prefs);
        if (scene != null && !scene.IsUnloaded)
        {
            if (camera != null)
            {
                DrawWorld(scene, Shaken(WorldView.Of(box, camera), shake));
            }
            _ui.Draw(scene, box, hovered, host.Clock.RealTime);
        }
        DrawBars(box, windowWidth, windowHeight);
    }

    // A camera with a viewport keeps the world inside it, so what stands beside it is never drawn over.
    private void DrawWorld(Scene scene, WorldView view)
    {
        if (view.FillsCanvas)
        {
            _world.Draw(scene, view);
            return;
        }
        var (topLeft, size) = view.ScreenViewport;
        Raylib.BeginScissorMode((int)MathF.Round(topLeft.X), (int)MathF.Round(topLeft.Y), (int)MathF.Round(size.X), (int)MathF.Round(size.Y));
        _world.Draw(scene, view);
        Raylib.EndScissorMode();
    }

    // Raylib tracks this many pads; the first connected one rumbles.
    private const int MaxGamepads = 4;

    private static int FirstGamepad()
    {
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad))
            {
                return pad;
            }
        }
        return -1;
    }

    // The picture moves by canvas pixels: the camera moves the other way by as many world units.
    private static WorldView Shaken(WorldView view, Vector2 offset) =>
        offset == Vector2.Zero ? view : view with { CameraPosition = view.CameraPosition - (new Vector2(offset.X, -offset.Y) * view.Box.Scale / view.PixelsPerUnit) };

    // Painted last so nothing placed off the canvas spills into the bars.
    private static void DrawBars(Letterbox box, int windowWidth, int windowHeight)
    {
        var right = box.Origin.X + box.Size.X;
        var bottom = box.Origin.Y + box.Size.Y;
        if (box.Origin.X > 0)
        {
            Raylib.DrawRectangleV(Vector2.Zero, new Vector2(box.Origin.X, windowHeight), BarColour);
        }
        if (right < windowWidth)
        {
            Raylib.DrawRectangleV(new Vector2(right, 0), new Vector2(windowWidth - right, windowHeight), BarColour);
        }
        if (box.Origin.Y > 0)
        {
            Raylib.DrawRectangleV(Vector2.Zero, new Vector2(windowWidth, box.Origin.Y), BarColour);
        }
        if (bottom < windowHeight)
        {
            Raylib.DrawRectangleV(new Vector2(0, bottom), new Vector2(windowWidth, windowHeight - bottom), BarColour);
        }
    }
}
