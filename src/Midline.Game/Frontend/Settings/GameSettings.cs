using Midline.Engine.Core;
using Midline.Engine.Profile;

namespace Midline.Game.Frontend;

/// <summary>
/// The player's settings as the game uses them: volumes and mute, the window, the camera, and the bindings, all
/// kept in the profile. <see cref="Apply"/> hands them to a host; the settings screen applies each change at once.
/// </summary>
public static class GameSettings
{
    /// <summary>How much one step of a volume changes it, in percent.</summary>
    public const int VolumeStep = 10;

    /// <summary>Hands every setting of the profile to the host: the mix, the window's request and the bindings.</summary>
    public static void Apply(GameHost host)
    {
        ApplySound(host);
        host.Device.Fullscreen = host.Prefs.GetInt(ProfileKeys.Fullscreen) == 1;
        ControlSettings.Load(host.Prefs).Apply(host.Input);
    }

    /// <summary>Hands the volumes and the mute to the host's mix.</summary>
    public static void ApplySound(GameHost host)
    {
        host.Mix.Master = Volume(host.Prefs, ProfileKeys.MasterVolume) / 100f;
        host.Mix.Effects = Volume(host.Prefs, ProfileKeys.EffectsVolume) / 100f;
        host.Mix.Muted = host.Prefs.GetInt(ProfileKeys.Muted) == 1;
    }

    /// <summary>A stored volume in percent, kept between 0 and 100 whatever the file says.</summary>
    public static int Volume(PrefsStore prefs, string key) => Math.Clamp(prefs.GetInt(key), 0, 100);

    /// <summary>True unless the player switched the camera's shake off.</summary>
    public static bool CameraShakes(PrefsStore prefs) => prefs.GetInt(ProfileKeys.CameraShake) != 0;

    /// <summary>True when the player asked for gentler camera moves.</summary>
    public static bool ReducedMotion(PrefsStore prefs) => prefs.GetInt(ProfileKeys.ReducedMotion) == 1;

    /// <summary>True when the other players' quick messages are hidden.</summary>
    public static bool HidesQuickMessages(PrefsStore prefs) => prefs.GetInt(ProfileKeys.HideQuickMessages) == 1;

    /// <summary>How much of its full way a camera move goes: half of it with reduced motion.</summary>
    public static float CameraMotion(PrefsStore prefs) => ReducedMotion(prefs) ? 0.5f : 1f;

    /// <summary>Every setting back to its default, in the profile and in the host (the name, progress and the rest stay).</summary>
    public static void ResetToDefaults(GameHost host)
    {
        var prefs = host.Prefs;
        foreach (var (key, value) in ProfileKeys.SettingDefaults)
        {
            prefs.SetInt(key, value);
        }
        ControlSettings.Defaults().Save(prefs);
        Apply(host);
    }
}
