using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Game.Online;

/// <summary>
/// An online stage's watchers. Every device shows how many watch ("2 watching"). On a watcher's own device the
/// controls he has no use for are hidden and the camera is his: the whole field at rest (the match's zoom is the
/// players'), or following any character, turned with Tab and Shift+Tab (the pad's shoulders), as the replay viewer's Tab.
/// </summary>
public sealed class WatcherView : Component
{
    /// <summary>How much closer the view comes when it follows a character: a share of the resting size.</summary>
    public const float FollowZoom = 0.6f;

    /// <summary>The line that says how many watch.</summary>
    public UiText? watchersText;

    /// <summary>The watcher's line: what the camera shows, and how to turn it.</summary>
    public UiText? viewText;

    /// <summary>The stage camera.</summary>
    public GameObject? stageCamera;

    /// <summary>The HUD's controls, hidden on a watcher's device.</summary>
    public GameObject[] controls = [];

    private Camera2D? _camera;
    private CameraFraming? _matchFraming;
    private float _restSize;
    private int _view;

    /// <summary>What the watcher's camera shows: "Whole field" or "Following NAME"; empty on a player's device.</summary>
    public string ViewName { get; private set; } = "";

    /// <inheritdoc />
    public override void Start()
    {
        if (!Host.Net.IsWatching)
        {
            return;
        }
        foreach (var control in controls)
        {
            control.SetActive(false);
        }
        if (FindWithTag(Tags.GameManager)?.GetComponent<StageController>() is { } controller)
        {
            controller.holdsRestingView = true;
        }
        _camera = stageCamera?.GetComponent<Camera2D>();
        _matchFraming = stageCamera?.GetComponent<CameraFraming>();
        _restSize = _camera?.orthographicSize ?? 0;
        Show();
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (watchersText != null)
        {
            watchersText.text = Host.Net.Watchers > 0 ? Frontend.Launcher.WatchingText(Host.Net.Watchers) : "";
        }
        if (!Host.Net.IsWatching || _camera == null)
        {
            return;
        }
        var menu = Host.Input.Menu;
        var step = menu.Has(MenuCommand.Next) ? 1 : menu.Has(MenuCommand.Previous) ? -1 : 0;
        if (step != 0)
        {
            _view += step;
        }
        Show();
    }

    // View 0 is the whole field; 1 to 4 follow the characters in the scene's order.
    private void Show()
    {
        if (_camera == null)
        {
            return;
        }
        var characters = Scene.FindComponents<CharacterBody>().Where(c => c.gameObject.ActiveInHierarchy).ToArray();
        var count = characters.Length + 1;
        _view = ((_view % count) + count) % count;
        var shown = "Whole field";
        if (_view == 0)
        {
            ViewName = shown;
            _camera.framing = _matchFraming;
            _camera.orthographicSize = _restSize;
        }
        else
        {
            var followed = characters[_view - 1].gameObject;
            ViewName = "Following " + followed.Name;
            shown = "Following " + (characters[_view - 1].nameText?.GetComponent<TextRenderer>()?.text is { Length: > 0 } tag ? tag : followed.Name);
            _camera.framing = new Following(followed, _matchFraming?.bounds);
            _camera.orthographicSize = _restSize * FollowZoom;
        }
        if (viewText != null)
        {
            viewText.text = $"Watching\n{shown}\nTab: camera";
        }
    }

    private sealed class Following(GameObject followed, (Vector2 Min, Vector2 Max)? bounds) : ICameraFraming
    {
        public Vector2 Centre(Camera2D camera)
        {
            var at = new Vector2(followed.Position.X, followed.Position.Y);
            return bounds is { } field ? CameraFraming.KeepWithin(at, field, camera.HalfExtent) : at;
        }
    }
}
