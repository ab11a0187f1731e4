using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The keyboard on screen, for typing with a gamepad: the d-pad or stick moves over the keys, A types one. It types
/// into the text field whose A opened it; Done ends the editing as Enter does, B closes it.
/// </summary>
public sealed class OnScreenKeyboard : Component
{
    /// <summary>The rows of keys; letters follow the shift.</summary>
    public static readonly IReadOnlyList<string> Rows = new[] { "1234567890", "qwertyuiop", "asdfghjkl-", "zxcvbnm.:_" };

    /// <summary>The field being typed into.</summary>
    public UiTextField? target;

    /// <summary>The letter keys, row by row, with the character each types in lower case.</summary>
    public List<(UiText Label, char Key)> letters = new();

    /// <summary>What the field holds, shown over the keys (the field itself is under the keyboard).</summary>
    public UiText? preview;

    /// <summary>True while letters come in capitals.</summary>
    public bool shifted = true;

    /// <summary>Shows and hides the keyboard on the scene's UI.</summary>
    public override bool UpdatesWhilePaused => true;

    /// <summary>Opens the keyboard for a field; it starts in capitals, as a name does.</summary>
    public void Open(UiTextField field)
    {
        target = field;
        shifted = field.text.Length == 0;
        gameObject.SetActive(true);
        // Opened by a pad's press, the keyboard is worked by the pad: its focus shows at once.
        Host.Input.FocusShown = true;
        ShowLetters();
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (preview != null && target != null)
        {
            preview.text = target.ShownText + "_";
        }
    }

    /// <summary>Types one key's character.</summary>
    public void TypeKey(char key)
    {
        target?.Type((shifted ? char.ToUpperInvariant(key) : key).ToString());
        if (shifted && char.IsLetter(key))
        {
            // One capital, as a phone's keyboard gives.
            shifted = false;
            ShowLetters();
        }
    }

    /// <summary>A space.</summary>
    public void typeSpace() => target?.Type(" ");

    /// <summary>Takes the last character off.</summary>
    public void deleteKey() => target?.Backspace();

    /// <summary>Capitals on or off.</summary>
    public void shiftKey()
    {
        shifted = !shifted;
        ShowLetters();
    }

    /// <summary>Ends the editing as Enter does and closes the keyboard.</summary>
    public void doneKey()
    {
        var field = target;
        Close();
        field?.Submit();
    }

    /// <summary>Closes the keyboard; what was typed stays in the field.</summary>
    public void closeKeyboard() => Close();

    private void Close()
    {
        gameObject.SetActive(false);
        if (target != null && target.IsActiveAndEnabled)
        {
            UiNavigator.Focus(Scene, target);
        }
        target = null;
    }

    private void ShowLetters()
    {
        foreach (var (label, key) in letters)
        {
            label.text = (shifted ? char.ToUpperInvariant(key) : key).ToString();
        }
    }
}
