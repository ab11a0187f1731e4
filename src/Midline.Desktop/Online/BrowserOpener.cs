using System.ComponentModel;
using System.Diagnostics;
using Midline.Engine.Platform;

namespace Midline.Desktop.Online;

/// <summary>Opens a web page with the desktop's own opener, the address as its single argument; no shell is involved.</summary>
public static class BrowserOpener
{
    /// <summary>Opens <paramref name="page"/> if it is a plain https address; a missing opener is logged, never shown.</summary>
    public static void Open(Uri page, Action<string> log)
    {
        if (!Device.IsSafeWebAddress(page.AbsoluteUri, out var checkedPage))
        {
            log("not an https address: not opened");
            return;
        }

        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(checkedPage.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log($"no browser could be started ({e.Message})");
        }
    }
}
