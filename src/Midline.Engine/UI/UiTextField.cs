using Midline.Engine.Core;

namespace Midline.Engine.UI;

/// <summary>A one-line text entry: typing, backspace and enter, printable characters only, up to a length.</summary>
public sealed class UiTextField : Component
{
    private readonly List<Action<string>> _onSubmit = new();
    private readonly List<Action<string>> _onChanged = new();

    /// <summary>The text entered.</summary>
    public string text = "";

    /// <summary>Shown in grey while the field is empty.</summary>
    public string placeholder = "";

    /// <summary>The longest text the field takes.</summary>
    public int characterLimit = 20;

    /// <summary>A focused field receives the typed text.</summary>
    public bool focused = true;

    /// <summary>The text is shown as stars (a key, a password).</summary>
    public bool masked;

    /// <summary>What the field shows of its text: the text, or a star for each character when masked.</summary>
    public string ShownText => masked ? new string('*', text.Length) : text;

    /// <summary>Input is ignored while clear.</summary>
    public bool interactable = true;

    /// <summary>Called with the text when Enter is pressed.</summary>
    public void OnSubmit(Action<string> handler) => _onSubmit.Add(handler);

    /// <summary>Called with the text whenever it changes.</summary>
    public void OnChanged(Action<string> handler) => _onChanged.Add(handler);

    /// <summary>Types text at the end, dropping control characters and anything past the limit.</summary>
    public void Type(string typed)
    {
        if (!interactable)
        {
            return;
        }
        var before = text;
        foreach (var ch in typed)
        {
            if (text.Length >= characterLimit)
            {
                break;
            }
            if (!char.IsControl(ch) && !char.IsSurrogate(ch) && ch != '\u00AD')
            {
                text += ch;
            }
        }
        if (text != before)
        {
            Changed();
        }
    }

    /// <summary>Removes the last character.</summary>
    public void Backspace()
    {
        if (interactable && text.Length > 0)
        {
            text = text[..^1];
            Changed();
        }
    }

    /// <summary>Ends editing as Enter does.</summary>
    public void Submit()
    {
        if (!interactable)
        {
            return;
        }
        foreach (var h in _onSubmit.ToArray())
        {
            Scene.SafeCall(this, () => h(text));
            if (Scene.IsUnloaded)
            {
                break;
            }
        }
    }

    private void Changed()
    {
        foreach (var h in _onChanged.ToArray())
        {
            Scene.SafeCall(this, () => h(text));
        }
    }
}
