using Midline.Engine.Profile;

namespace Midline.Desktop.FrameLoop;

/// <summary>The window's size and place, kept in the profile when the game closes (a full-screen run keeps the window it came from).</summary>
public static class WindowMemory
{
    /// <summary>Profile keys: the window's left and top edges on the desktop and its size, in screen pixels.</summary>
    public const string X = "WindowX";

    /// <inheritdoc cref="X"/>
    public const string Y = "WindowY";

    /// <inheritdoc cref="X"/>
    public const string Width = "WindowWidth";

    /// <inheritdoc cref="X"/>
    public const string Height = "WindowHeight";

    /// <summary>The window kept by the last run, or null when there is none.</summary>
    public static ScreenRect? Load(PrefsStore prefs)
    {
        if (!prefs.HasKey(X) || !prefs.HasKey(Y) || !prefs.HasKey(Width) || !prefs.HasKey(Height))
        {
            return null;
        }
        var rect = new ScreenRect(prefs.GetInt(X), prefs.GetInt(Y), prefs.GetInt(Width), prefs.GetInt(Height));
        return rect.IsEmpty ? null : rect;
    }

    /// <summary>Keeps the window for the next run; only what changed is written.</summary>
    public static void Save(PrefsStore prefs, ScreenRect window)
    {
        if (Load(prefs) == window)
        {
            return;
        }
        prefs.SetInt(X, window.X);
        prefs.SetInt(Y, window.Y);
        prefs.SetInt(Width, window.Width);
        prefs.SetInt(Height, window.Height);
    }
}
