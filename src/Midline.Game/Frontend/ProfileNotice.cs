using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Profile;
using Midline.Engine.UI;
using Midline.Game.Scenes;

namespace Midline.Game.Frontend;

/// <summary>
/// A card in the corner of a screen that tells the player what the disk did to his profile: while nothing can be
/// saved, on every screen; what happened once at the start (a value left out, a damaged file kept aside), until
/// he has had it in view for <see cref="OnceSeconds"/>. It takes no focus and no key, so the screen under it works
/// as ever.
/// </summary>
public sealed class ProfileNotice : Component
{
    /// <summary>How long a notice of something that happened once stays in view, seconds.</summary>
    public const float OnceSeconds = 10f;

    /// <summary>The card's size on the canvas.</summary>
    public static readonly Vector2 Size = new(380, 96);

    /// <summary>The strip.</summary>
    public GameObject? strip;

    /// <summary>The strip's text.</summary>
    public UiText? label;

    /// <summary>The trouble in view, or null.</summary>
    public ProfileTrouble? Shown { get; private set; }

    /// <summary>Adds the notice to a screen, over everything else on it.</summary>
    public static ProfileNotice AddTo(Scene scene)
    {
        var canvas = scene.Find("Canvas") ?? Ui.Canvas(scene);
        // A card in the bottom-left corner, which the front end's screens leave free.
        var strip = Ui.Panel(scene, canvas, "ProfileNoticeStrip", Ui.BottomLeft, new Vector2(8 + Size.X / 2, -8 - Size.Y / 2), Size, Palette.Card.WithAlpha(0.97f), Palette.Accent);
        var label = Ui.Text(scene, strip, "ProfileNoticeText", "", Ui.Center, Vector2.Zero, Size - new Vector2(24, 14), 15, Palette.Text, TextAlign.Left);
        label.wrap = true;
        // The notice minds the strip from an object of its own, so it keeps looking while the strip is hidden.
        var notice = scene.CreateObject("ProfileNotice").AddComponent(new ProfileNotice { strip = strip, label = label });
        notice.Refresh(0);
        return notice;
    }

    /// <inheritdoc />
    public override bool UpdatesWhilePaused => true;

    /// <inheritdoc />
    public override void Update() => Refresh(Host.Clock.DeltaTime);

    private void Refresh(float deltaTime)
    {
        var troubles = Host.Prefs.Troubles;
        ProfileTrouble? shown = null;
        for (var i = troubles.Count - 1; i >= 0 && shown == null; i--)
        {
            shown = troubles[i].Standing ? troubles[i] : null;
        }
        for (var i = troubles.Count - 1; i >= 0 && shown == null; i--)
        {
            shown = troubles[i].ShownSeconds < OnceSeconds ? troubles[i] : null;
        }
        if (shown != null)
        {
            shown.ShownSeconds += deltaTime;
            if (label != null)
            {
                label.text = "Profile: " + shown.Text;
            }
        }
        Shown = shown;
        if (strip != null && strip.ActiveSelf != (shown != null))
        {
            strip.SetActive(shown != null);
        }
    }
}
