using Midline.Engine.Core;

namespace Midline.Engine.UI;

/// <summary>A pressable button on the UI canvas. Its handler is an operation of some component, named for scripts.</summary>
public sealed class UiButton : Component
{
    private readonly List<(string Name, Action Handler)> _handlers = new();

    /// <summary>Presses are ignored while clear; the button is drawn dimmed.</summary>
    public bool interactable = true;

    /// <summary>The names of the operations this button calls, in order.</summary>
    public IEnumerable<string> HandlerNames => _handlers.Select(h => h.Name);

    /// <summary>True while the pointer holds the button down (on-screen controls read it).</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Frame number of the last press that reached the handlers.</summary>
    public long LastPressFrame { get; private set; } = -1;

    /// <summary>Adds an operation, named as the game names it ("moveToNextCharacter").</summary>
    public UiButton OnClick(string name, Action handler)
    {
        _handlers.Add((name, handler));
        return this;
    }

    /// <summary>Presses the button as a click or tap would: only when shown and interactable.</summary>
    public bool Press()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        LastPressFrame = Host.Clock.FrameCount;
        foreach (var (_, handler) in _handlers.ToArray())
        {
            Scene.SafeCall(this, handler);
            if (Scene.IsUnloaded)
            {
                break;
            }
        }
        return true;
    }
}
