using Midline.Engine.Core;

namespace Midline.Engine.UI;

/// <summary>A pressable button on the UI canvas. Its handler is an operation of some component, named for scripts.</summary>
public sealed class UiButton : Component
{
    private readonly List<(string Name, Action Handler)> _handlers = new();
    private readonly List<(string Name, Action Handler)> _releaseHandlers = new();

    private readonly List<(string Name, Action<int> Handler)> _adjustHandlers = new();

    /// <summary>Presses are ignored while clear; the button is drawn dimmed.</summary>
    public bool interactable = true;

    /// <summary>Whether the menu focus can land on the button; the controls of a stage are pressed by their actions instead.</summary>
    public bool focusable = true;

    /// <summary>The button the menu focus starts on, where several are on screen.</summary>
    public bool isDefault;

    /// <summary>The screen's way back: Escape and the pad's B press it.</summary>
    public bool isBack;

    /// <summary>The sound of a press on a menu; the controls of a stage make none of their own.</summary>
    public string clickSound = "click";

    /// <summary>Loudness of the click before the player's volumes.</summary>
    public const float ClickVolume = 0.5f;

    /// <summary>True when Left and Right on the focused button change its setting instead of moving the focus.</summary>
    public bool IsAdjustable => _adjustHandlers.Count > 0;

    /// <summary>Adds an operation called with −1 or +1 when Left or Right is pressed while the button has the focus.</summary>
    public UiButton OnAdjust(string name, Action<int> handler)
    {
        _adjustHandlers.Add((name, handler));
        return this;
    }

    /// <summary>Lowers (−1) or raises (+1) the button's setting, as Left and Right do on the focused button.</summary>
    public bool Adjust(int step)
    {
        if (!interactable || !IsActiveAndEnabled || _adjustHandlers.Count == 0)
        {
            return false;
        }
        foreach (var (_, handler) in _adjustHandlers.ToArray())
        {
            Scene.SafeCall(this, () => handler(step));
            if (Scene.IsUnloaded)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>The names of the operations this button calls, in order.</summary>
    public IEnumerable<string> HandlerNames => _handlers.Select(h => h.Name).Concat(_releaseHandlers.Select(h => h.Name));

    /// <summary>True while the pointer holds the button down (on-screen controls read it).</summary>
    public bool IsHeld { get; set; }

    /// <summary>Adds an operation called when the pointer lets go of the button (the turn buttons' release).</summary>
    public UiButton OnRelease(string name, Action handler)
    {
        _releaseHandlers.Add((name, handler));
        return this;
    }

    /// <summary>Lets go of a held button: calls the release operations.</summary>
    public void Release()
    {
        if (!IsHeld)
        {
            return;
        }
        IsHeld = false;
        if (Destroyed)
        {
            return;
        }
        foreach (var (_, handler) in _releaseHandlers.ToArray())
        {
            Scene.SafeCall(this, handler);
        }
    }

    /// <summary>
    /// The host's game time at which the button was last shown by the screen itself (its screen or a panel opened);
    /// a button that a press showed (a dialog the player opened) counts as shown long ago.
    /// </summary>
    public double ShownAt { get; private set; } = double.NegativeInfinity;

    /// <inheritdoc />
    public override void OnEnable() => ShownAt = Host.Input.PressingButton ? double.NegativeInfinity : Host.Clock.Time;

    /// <summary>Frame number of the last press that reached the handlers.</summary>
    public long LastPressFrame { get; private set; } = -1;

    /// <summary>Adds an operation, named as the game names it ("moveToNextCharacter").</summary>
    public UiButton OnClick(string name, Action handler)
    {
        _handlers.Add((name, handler));
        return this;
    }

    /// <summary>Calls the operation of that name, press or release, as a script click by handler name does.</summary>
    public bool Invoke(string handlerName)
    {
        foreach (var (name, handler) in _releaseHandlers)
        {
            if (name == handlerName && !_handlers.Any(h => h.Name == handlerName))
            {
                if (interactable && IsActiveAndEnabled)
                {
                    Scene.SafeCall(this, handler);
                    return true;
                }
                return false;
            }
        }
        return Press();
    }

    /// <summary>Presses the button as a click or tap would: only when shown and interactable.</summary>
    public bool Press()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        LastPressFrame = Host.Clock.FrameCount;
        if (clickSound.Length > 0 && !UiNavigator.Excluded(gameObject))
        {
            Host.Audio.Play(clickSound, ClickVolume * Host.Mix.InterfaceGain);
        }
        var outer = Host.Input.PressingButton;
        Host.Input.PressingButton = true;
        foreach (var (_, handler) in _handlers.ToArray())
        {
            Scene.SafeCall(this, handler);
            if (Scene.IsUnloaded)
            {
                break;
            }
        }
        Host.Input.PressingButton = outer;
        return true;
    }
}
