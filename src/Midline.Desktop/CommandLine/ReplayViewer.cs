using System.Globalization;
using System.Numerics;
using Midline.Desktop.Drawing;
using Midline.Desktop.FrameLoop;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Camera2D = Midline.Engine.Rendering.Camera2D;
using Midline.Game.Players;
using Midline.Game.Replays;
using Raylib_cs;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// Shows a recorded match in the window as it was played (the stage, its HUD and camera; an online match as the
/// device that recorded it showed it, from its first stage on): Space plays and
/// pauses, 1 to 4 choose 0.5×, 1×, 2× and 4×, Page Up and Page Down go to the start of the previous or next stage,
/// Left and Right go back or on ten seconds, Tab turns the camera from the match's own to following each character
/// and to the whole field, and a click on the bar at the bottom goes to that point. Going to a
/// point plays the match again headless from its start up to it, which takes a fraction of a second.
/// </summary>
public sealed class ReplayViewer : IWindowDriver
{
    /// <summary>The speeds on keys 1 to 4.</summary>
    public static readonly double[] Speeds = { 0.5, 1, 2, 4 };

    private const int BarHeight = 10;
    private static readonly Key[] WatchedKeys = { Key.Space, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.PageUp, Key.PageDown, Key.Left, Key.Right, Key.Escape, Key.Tab };

    private readonly ReplayFile _file;
    private readonly double[] _timeAt;

    // The first frame shown: an online recording begins in the menu or lobby, which the viewer passes over.
    private readonly int _first;
    private readonly HashSet<Key> _down = new();
    private ReplayPlayer _player;
    private double _owed;
    private bool _mouseWasDown;
    private double _watched;

    /// <summary>A viewer at the start of the match's first stage, playing at 1×.</summary>
    public ReplayViewer(ReplayFile file)
    {
        _file = file;
        _player = new ReplayPlayer(file);
        _timeAt = new double[file.FrameCount + 1];
        for (var i = 0; i < file.FrameCount; i++)
        {
            _timeAt[i + 1] = _timeAt[i] + file.FrameSeconds[i];
        }
        _first = file.Online != null && file.StageStarts.Count > 0 ? file.StageStarts[0] : 0;
        Seek(_first);
    }

    /// <inheritdoc />
    public GameHost Host => _player.Host;

    /// <summary>Playing or paused.</summary>
    public bool Playing { get; set; } = true;

    /// <summary>The speed, one of <see cref="Speeds"/>.</summary>
    public double Speed { get; set; } = 1;

    /// <summary>Escape closes the window (the command line's viewer) rather than going back to the game.</summary>
    public bool QuitsWindow { get; init; }

    /// <summary>Set when the person pressed Escape: the viewer is done.</summary>
    public bool Closed { get; private set; }

    /// <summary>Closes the window (and takes its screenshot) after this many seconds of watching, if set.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>The stage (from 1) on screen: the scene shown is the one the next frame plays in.</summary>
    public int Stage => Math.Max(1, _file.StageStarts.Count(s => s <= _player.Frame));

    /// <summary>Goes to a frame: on from here, or again from the start headless.</summary>
    public void Seek(int frame)
    {
        frame = Math.Clamp(frame, _first, _file.FrameCount);
        if (frame < _player.Frame)
        {
            _player = new ReplayPlayer(_file);
        }
        Host.BeforeDraw = null;
        while (_player.Frame < frame)
        {
            Step();
        }
        _owed = 0;
    }

    /// <summary>The first frame (from 1) whose play differed from the recording's, if one did.</summary>
    public int? DifferentFrame { get; private set; }

    private void Step()
    {
        var frame = _player.Frame + 1;
        if (!_player.Step())
        {
            DifferentFrame ??= frame;
        }
    }

    /// <summary>Goes to the start of a stage (from 1).</summary>
    public void SeekStage(int stage) => Seek(_file.StageStarts[Math.Clamp(stage, 1, _file.StageStarts.Count) - 1]);

    /// <inheritdoc />
    public void Frame(double wallSeconds, Action draw)
    {
        Host.BeforeDraw = null;
        FollowKeys();
        if (Playing && !_player.Done)
        {
            _owed += wallSeconds * Speed;
            // A stalled window does not make the match race to catch up.
            _owed = Math.Min(_owed, 0.25 * Speed);
            while (!_player.Done && _owed >= _file.FrameSeconds[_player.Frame])
            {
                _owed -= _file.FrameSeconds[_player.Frame];
                Step();
            }
        }
        DrawWithView(draw);
        _watched += wallSeconds;
        if ((QuitAfter is { } quit && _watched >= quit) || (Closed && QuitsWindow))
        {
            Host.Quit();
        }
    }

    // The view chosen with Tab: 0 the match's own camera, then each character followed, then the whole field. It is
    // put on the camera for the drawing alone and taken off again, so play never sees it.
    private int _view;
    private Scene? _viewScene;
    private float _restSize;

    /// <summary>What the camera shows: "match camera", "following NAME" or "whole field".</summary>
    public string ViewName { get; private set; } = "match camera";

    private void DrawWithView(Action draw)
    {
        var scene = Host.Scene;
        var camera = scene?.FindComponents<Camera2D>().FirstOrDefault();
        var characters = scene?.FindComponents<CharacterBody>().Where(c => c.gameObject.ActiveInHierarchy).ToArray() ?? Array.Empty<CharacterBody>();
        if (camera == null || scene == null)
        {
            ViewName = "match camera";
            draw();
            return;
        }
        if (scene != _viewScene)
        {
            _viewScene = scene;
            _restSize = camera.orthographicSize;
        }
        _view %= characters.Length + 2;
        var framing = camera.framing;
        var size = camera.orthographicSize;
        if (_view >= 1 && _view <= characters.Length)
        {
            var followed = characters[_view - 1].gameObject;
            ViewName = "following " + followed.Name;
            camera.framing = new FixedFraming(new Vector2(followed.Position.X, followed.Position.Y));
        }
        else if (_view == characters.Length + 1)
        {
            ViewName = "whole field";
            camera.framing = new FixedFraming(Vector2.Zero);
            camera.orthographicSize = Math.Max(_restSize, size);
        }
        else
        {
            ViewName = "match camera";
        }
        try
        {
            draw();
        }
        finally
        {
            camera.framing = framing;
            camera.orthographicSize = size;
        }
    }

    private sealed class FixedFraming(Vector2 centre) : ICameraFraming
    {
        public Vector2 Centre(Camera2D camera) => centre;
    }

    private void FollowKeys()
    {
        foreach (var key in WatchedKeys)
        {
            var down = Host.Input.GetKey(key);
            if (down && _down.Add(key))
            {
                Pressed(key);
            }
            else if (!down)
            {
                _down.Remove(key);
            }
        }
        var mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouse && !_mouseWasDown && BarAt(Raylib.GetMousePosition()) is { } fraction)
        {
            Seek(_first + (int)Math.Round(fraction * (_file.FrameCount - _first)));
        }
        _mouseWasDown = mouse;
    }

    private void Pressed(Key key)
    {
        switch (key)
        {
            case Key.Space:
                Playing = !Playing;
                break;
            case Key.Escape:
                Closed = true;
                break;
            case Key.Tab:
                _view++;
                break;
            case >= Key.Digit1 and <= Key.Digit4:
                Speed = Speeds[key - Key.Digit1];
                break;
            case Key.PageDown:
                SeekStage(Stage + 1);
                break;
            case Key.PageUp:
                // Within two seconds of a stage's start, the one before; else this one's start.
                var start = _file.StageStarts[Stage - 1];
                SeekStage(_timeAt[_player.Frame] - _timeAt[start] < 2 ? Stage - 1 : Stage);
                break;
            case Key.Left:
                Seek(FrameAt(_timeAt[_player.Frame] - 10));
                break;
            case Key.Right:
                Seek(FrameAt(_timeAt[_player.Frame] + 10));
                break;
        }
    }

    private int FrameAt(double seconds)
    {
        var i = Array.BinarySearch(_timeAt, seconds);
        return Math.Clamp(i >= 0 ? i : ~i, 0, _file.FrameCount);
    }

    /// <summary>The game's painter, once the window is open; the overlay draws with its fonts.</summary>
    public Painter? Painter { get; set; }

    // Between the stage's two HUD columns, under the field.
    private static (int X, int Y, int Width) Bar()
    {
        var w = Raylib.GetScreenWidth();
        var scale = Math.Min(w / 1280f, Raylib.GetScreenHeight() / 720f);
        var margin = (int)(190 * scale);
        return (margin, Raylib.GetScreenHeight() - (int)(30 * scale), w - 2 * margin);
    }

    private static double? BarAt(Vector2 point)
    {
        var (x, y, width) = Bar();
        return point.Y >= y - 10 && point.Y <= y + BarHeight + 10 && point.X >= x && point.X <= x + width
            ? (point.X - x) / width
            : null;
    }

    /// <inheritdoc />
    public void DrawOverlay()
    {
        if (Painter is not { } painter)
        {
            return;
        }
        var (x, y, width) = Bar();
        var scale = Math.Min(Raylib.GetScreenWidth() / 1280f, Raylib.GetScreenHeight() / 720f);
        var origin = _timeAt[_first];
        var total = _timeAt[^1] - origin;
        var now = _timeAt[_player.Frame] - origin;
        var shade = new Rgba(16, 20, 28, 215);
        Raylib.DrawRectangle(x - 8, y - (int)(62 * scale), width + 16, (int)(62 * scale) + BarHeight + 8, Painter.ToColor(shade));
        Raylib.DrawRectangle(x, y, width, BarHeight, new Color(60, 66, 80, 255));
        Raylib.DrawRectangle(x, y, (int)(width * (total > 0 ? now / total : 0)), BarHeight, new Color(240, 200, 80, 255));
        for (var s = 1; s < _file.StageStarts.Count; s++)
        {
            var at = x + (int)(width * (_timeAt[_file.StageStarts[s]] - origin) / total);
            Raylib.DrawRectangle(at - 1, y - 3, 3, BarHeight + 6, Color.White);
        }
        var state = _player.Done ? "Ended" : Playing ? "Playing" : "Paused";
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Replay · {state} · {Speed:0.#}× · Stage {Stage} of {_file.StageStarts.Count} · {Clock(now)} / {Clock(total)} · {ViewName}");
        if (DifferentFrame is { } differs)
        {
            line += string.Create(CultureInfo.InvariantCulture, $" · differs from the recording at frame {differs}");
        }
        const string keys = "Esc close   Space play/pause   1–4 speed   PgUp/PgDn stage   ←/→ 10 s   Tab camera   click the bar";
        painter.TextCentred(line, new Vector2(x + width / 2f, y - 40 * scale), 20 * scale, new Rgba(255, 255, 255), bold: true);
        painter.TextCentred(keys, new Vector2(x + width / 2f, y - 16 * scale), 14 * scale, new Rgba(200, 205, 215), bold: false);
    }

    private static string Clock(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)seconds / 60}:{(int)seconds % 60:00}");
}
