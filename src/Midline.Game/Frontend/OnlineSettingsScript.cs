using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The Online screen: where the room service is and the key it asks for, kept in the profile. An empty address
/// means Play looks for a server on the local network, then on this computer.
/// </summary>
public sealed class OnlineSettingsScript : Component
{
    /// <summary>Shown when the typed address cannot be one.</summary>
    public static readonly string BadAddressText = $"That is not an address: type a name or number, and :port if it is not {OnlineSettings.DefaultPort}";

    /// <summary>Shown when the typed key holds characters a key cannot have.</summary>
    public const string BadKeyText = "A key is plain text of at most 64 characters";

    /// <summary>The room service's address.</summary>
    public UiTextField? serverField;

    /// <summary>The room service's key (shown as stars).</summary>
    public UiTextField? keyField;

    /// <summary>What went wrong with the last save, if anything.</summary>
    public UiText? statusText;

    /// <inheritdoc />
    public override void Start()
    {
        if (serverField != null)
        {
            serverField.characterLimit = OnlineSettings.MaxAddressLength;
            serverField.text = Host.Prefs.GetString(OnlineSettings.ServerAddressKey);
            serverField.OnSubmit(_ => focusKey());
        }
        if (keyField != null)
        {
            keyField.characterLimit = OnlineSettings.MaxKeyLength;
            keyField.masked = true;
            keyField.text = Host.Prefs.GetString(OnlineSettings.ServerKeyKey);
            keyField.OnSubmit(_ => save());
        }
        focusServer();
    }

    /// <summary>Typing goes to the address.</summary>
    public void focusServer() => Focus(serverField);

    /// <summary>Typing goes to the key.</summary>
    public void focusKey() => Focus(keyField);

    /// <summary>Stores both settings and returns to the menu; a bad address or key is named and nothing is stored.</summary>
    public void save()
    {
        var address = serverField?.text.Trim() ?? "";
        var key = keyField?.text ?? "";
        if (address.Length > 0 && !OnlineSettings.TryParseAddress(address, out _, out _))
        {
            Show(BadAddressText);
            focusServer();
            return;
        }
        if (!OnlineSettings.IsValidKey(key))
        {
            Show(BadKeyText);
            focusKey();
            return;
        }
        Host.Prefs.SetString(OnlineSettings.ServerAddressKey, address);
        Host.Prefs.SetString(OnlineSettings.ServerKeyKey, key);
        Host.LoadScene(SceneNames.CharacterSelection);
    }

    private void Focus(UiTextField? field)
    {
        foreach (var f in new[] { serverField, keyField })
        {
            if (f != null)
            {
                f.focused = f == field;
            }
        }
    }

    private void Show(string text)
    {
        if (statusText != null)
        {
            statusText.text = text;
        }
    }
}
