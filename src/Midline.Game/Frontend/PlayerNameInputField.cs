using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The name entry. Its buttons stay disabled until a name is stored; Enter stores the typed name and then
/// continues as the continue button does.
/// </summary>
public sealed class PlayerNameInputField : Component
{
    /// <summary>The button that opens the rules overview.</summary>
    public GameObject? tutorialButton;

    /// <summary>The continue button.</summary>
    public GameObject? characterSelectionButton;

    /// <summary>The most characters a name may have.</summary>
    public const int MaxNameLength = 20;

    /// <inheritdoc />
    public override void Start()
    {
        SetButtonsInteractable(false);
        var field = GetComponent<UiTextField>();
        var hasName = Host.Prefs.HasKey(ProfileKeys.PlayerName);
        if (field != null)
        {
            field.characterLimit = MaxNameLength;
            // Every edit goes through the handler, so the buttons come on with the first letter.
            field.OnChanged(SetPlayerName);
            field.OnSubmit(Submit);
            if (hasName)
            {
                field.text = Host.Prefs.GetString(ProfileKeys.PlayerName);
                SetButtonsInteractable(true);
            }
        }
        Host.Net.NickName = hasName ? Host.Prefs.GetString(ProfileKeys.PlayerName) : "";
    }

    /// <summary>Stores a non-empty name and enables the buttons; an empty one changes nothing.</summary>
    public void SetPlayerName(string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }
        Host.Net.NickName = value;
        Host.Prefs.SetString(ProfileKeys.PlayerName, value);
        SetButtonsInteractable(true);
    }

    private void Submit(string value)
    {
        SetPlayerName(value);
        characterSelectionButton?.GetComponent<UiButton>()?.Press();
    }

    private void SetButtonsInteractable(bool on)
    {
        foreach (var b in new[] { tutorialButton, characterSelectionButton })
        {
            if (b?.GetComponent<UiButton>() is { } button)
            {
                button.interactable = on;
            }
        }
    }
}
