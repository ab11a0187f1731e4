using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The name entry. The typed name is stored only when it is confirmed, by Enter or by one of the two
/// buttons; until a name is stored the buttons work only while the field holds one.
/// </summary>
public sealed class PlayerNameInputField : Component
{
    /// <summary>The button that opens the rules overview.</summary>
    public GameObject? tutorialButton;

    /// <summary>The continue button.</summary>
    public GameObject? characterSelectionButton;

    /// <summary>The most characters a name may have.</summary>
    public const int MaxNameLength = PlayerNames.MaxLength;

    private UiTextField? _field;

    /// <inheritdoc />
    public override void Start()
    {
        SetButtonsInteractable(false);
        _field = GetComponent<UiTextField>();
        var hasName = Host.Prefs.HasKey(ProfileKeys.PlayerName);
        if (_field != null)
        {
            _field.characterLimit = MaxNameLength;
            _field.OnChanged(ShowButtonsFor);
            _field.OnSubmit(Submit);
            if (hasName)
            {
                _field.text = Host.Prefs.GetString(ProfileKeys.PlayerName);
                SetButtonsInteractable(true);
            }
        }
        Host.Net.NickName = hasName ? Host.Prefs.GetString(ProfileKeys.PlayerName) : "";
    }

    /// <summary>Stores a name, trimmed, and enables the buttons; an empty one (or only spaces) changes nothing.</summary>
    public void SetPlayerName(string value)
    {
        value = PlayerNames.Clean(value);
        if (value.Length == 0)
        {
            return;
        }
        Host.Net.NickName = value;
        Host.Prefs.SetString(ProfileKeys.PlayerName, value);
        SetButtonsInteractable(true);
    }

    /// <summary>Confirms the typed name (the buttons call it before they move on); an empty field keeps the stored name.</summary>
    public void ConfirmName() => SetPlayerName(_field?.text ?? "");

    // Enter continues as the continue button does, which confirms the name on its way.
    private void Submit(string value)
    {
        SetPlayerName(value);
        characterSelectionButton?.GetComponent<UiButton>()?.Press();
    }

    // While editing, a field with a name in it can be confirmed; an empty one leaves the buttons as the stored name has them.
    private void ShowButtonsFor(string text) =>
        SetButtonsInteractable(PlayerNames.Clean(text).Length > 0 || Host.Prefs.HasKey(ProfileKeys.PlayerName));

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
