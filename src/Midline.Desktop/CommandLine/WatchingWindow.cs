using Midline.Desktop.Drawing;
using Midline.Desktop.FrameLoop;
using Midline.Engine.Core;
using Midline.Game.Frontend;
using Midline.Game.Replays;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// The game's window frames, with a replay's viewer on request: while the results screen's "Watch replay" has a
/// viewer open, the window shows and steps the replay's own host and the game waits where it was (its room's session
/// still heard and answered); Escape goes back.
/// </summary>
public sealed class WatchingWindow : IWindowDriver
{
    private readonly GameHost _game;
    private readonly ReplayFolder _folder;
    private readonly ReplayWatch _watch = new();
    private ReplayViewer? _viewer;
    private Action? _gameDraw;

    /// <summary>Offers the game's host the viewer for the replays of a folder.</summary>
    public WatchingWindow(GameHost game, ReplayFolder folder)
    {
        _game = game;
        _folder = folder;
        game.Session.Set(_watch);
    }

    /// <summary>The game's painter, for the viewer's overlay.</summary>
    public Painter? Painter { get; set; }

    /// <inheritdoc />
    public GameHost Host => _viewer?.Host ?? _game;

    /// <inheritdoc />
    public void Frame(double wallSeconds, Action draw)
    {
        if (_viewer is { } viewer)
        {
            // The game waits where it was, but its room goes on: the session keeps hearing it and answering, so the
            // device is not taken for lost while its player watches.
            if (_game.Net.IsConnected)
            {
                _game.Net.DispatchPending();
            }
            viewer.Frame(wallSeconds, draw);
            if (viewer.Closed || viewer.Host.QuitRequested)
            {
                _viewer = null;
                _game.BeforeDraw = _gameDraw;
            }
            return;
        }
        _game.RunFrame(wallSeconds);
        if (_watch.Requested is { } name)
        {
            _watch.Requested = null;
            Open(name);
        }
    }

    /// <inheritdoc />
    public void DrawOverlay() => _viewer?.DrawOverlay();

    private void Open(string name)
    {
        try
        {
            var file = ReplayFile.Decode(File.ReadAllBytes(Path.Combine(_folder.Folder, name)), ReleaseVersion.Text);
            _gameDraw = _game.BeforeDraw;
            _viewer = new ReplayViewer(file) { Painter = Painter };
        }
        catch (Exception e) when (e is ReplayFileException or IOException or UnauthorizedAccessException)
        {
            _game.Log.Info($"replay {name}: {e.Message}");
        }
    }
}
