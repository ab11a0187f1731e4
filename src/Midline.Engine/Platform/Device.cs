namespace Midline.Engine.Platform;

/// <summary>Device services beyond input: vibration, keeping the screen awake and the browser.</summary>
public sealed class Device
{
    /// <summary>Times the device was asked to vibrate.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Game time of the last vibration, or a negative value.</summary>
    public double LastVibrationTime { get; private set; } = -1;

    /// <summary>The command line asked for the frame-rate readout, whatever the profile's setting.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>True once the game asked the screen not to sleep.</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Whether the game asks for a full-screen window; the desktop follows the request at the next frame.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Asks for a short vibration; the desktop rumbles a gamepad, or shakes the picture where there is none.</summary>
    public void Vibrate(double now)
    {
        VibrationCount++;
        LastVibrationTime = now;
    }

    private readonly List<Uri> _openedPages = new();

    /// <summary>Opens a checked web address in the device's browser; the host sets it (unset, pages are only recorded).</summary>
    public Action<Uri>? Browser { get; set; }

    /// <summary>The web pages the game has opened, in order.</summary>
    public IReadOnlyList<Uri> OpenedPages => _openedPages;

    /// <summary>
    /// Opens a web page in the browser if the address is an absolute https address with no user name or password;
    /// anything else is refused. Returns whether the page was handed to the browser.
    /// </summary>
    public bool OpenWebPage(string address)
    {
        if (!IsSafeWebAddress(address, out var uri))
        {
            return false;
        }
        _openedPages.Add(uri);
        Browser?.Invoke(uri);
        return true;
    }

    /// <summary>True for an absolute https address with a host and no user name or password.</summary>
    public static bool IsSafeWebAddress(string address, out Uri uri)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var parsed) && parsed.Scheme == Uri.UriSchemeHttps
            && parsed.UserInfo.Length == 0 && parsed.Host.Length > 0 && !address.Any(char.IsControl))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }
}
