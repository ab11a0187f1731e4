using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The main menu's rename: a dialog with the name in a field. OK (or Enter) keeps the typed name by the name entry's
/// rules, trimmed and at most 20 characters; an empty one changes nothing. Cancel (or Escape) closes it as it was.
/// </summary>
public sealed class RenameDialog : Component
{
    /// <summary>The dialog, hidden until opened.</summary>
    public GameObject? panel;

    /// <summary>The name's field.</summary>
    public UiTextField? field;

    /// <summary>The menu's name text, written when the name changes.</summary>
    public UiText? nameText;

    /// <inheritdoc />
    public override void Start()
    {
        if (field != null)
        {
            field.characterLimit = PlayerNames.MaxLength;
            field.OnSubmit(_ => confirmRename());
        }
        panel?.SetActive(false);
    }

    /// <summary>Opens the dialog with the stored name in the field, which takes the typing.</summary>
    public void openRename()
    {
        if (field != null)
        {
            field.text = Host.Prefs.GetString(ProfileKeys.PlayerName);
            UiNavigator.Focus(Scene, field);
        }
        panel?.SetActive(true);
    }

    /// <summary>Keeps the typed name, if there is one after trimming, and closes the dialog.</summary>
    public void confirmRename()
    {
        var name = PlayerNames.Clean(field?.text);
        if (name.Length > 0)
        {
            Host.Prefs.SetString(ProfileKeys.PlayerName, name);
            Host.Net.NickName = name;
            if (nameText != null)
            {
                nameText.text = name;
            }
        }
        panel?.SetActive(false);
    }

    /// <summary>Closes the dialog; the name stays as it was.</summary>
    public void cancelRename() => panel?.SetActive(false);
}
