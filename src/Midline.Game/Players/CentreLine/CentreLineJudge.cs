using System.Collections;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Timing;

namespace Midline.Game.Players;

/// <summary>
/// What every centre line judge has, whatever it decides: the entry it remembers, the crossing sounds and the
/// line's 1 s highlight. The match judge and the lesson's judge differ only in what an exit means.
/// </summary>
public abstract class CentreLineJudge(CentreLineRules rules) : Component
{
    /// <summary>The mode's rules.</summary>
    public CentreLineRules Rules { get; } = rules;

    /// <summary>How far the camera moves over the opponents' half.</summary>
    public const float CameraShift = 7f;

    /// <summary>The x of the object that last entered the area.</summary>
    public float midLineEntryPosition;

    /// <summary>The judge's sounds.</summary>
    public List<SoundSource> audioSources = new();

    /// <summary>The line's highlight, shown for 1 s at each crossing and return.</summary>
    public GameObject? midLineAnimation;

    /// <inheritdoc />
    public override void Start()
    {
        audioSources = gameObject.GetComponents<SoundSource>().ToList();
        midLineAnimation?.SetActive(false);
    }

    /// <summary>The Raider entering the area, or any object where the mode says so, sets the entry position.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (Rules.AnyObjectEnters || other.gameObject.Tag == Match.Tags.Raider)
        {
            midLineEntryPosition = other.gameObject.Position.X;
        }
    }

    /// <summary>Plays the crossing sounds.</summary>
    protected void PlayCrossingSounds()
    {
        foreach (var sound in audioSources)
        {
            sound.Play();
        }
    }

    /// <summary>Shows the line's highlight for 1 s.</summary>
    protected void Highlight() => StartSequence(ActivateMidlineAnimation());

    /// <summary>The Raider that a collider belongs to, if any.</summary>
    protected static RaiderCharacter? RaiderOf(Collider other) =>
        other.gameObject.GetComponent<RaiderCharacter>() ?? other.AttachedBody?.gameObject.GetComponent<RaiderCharacter>();

    private IEnumerator ActivateMidlineAnimation()
    {
        midLineAnimation?.SetActive(true);
        yield return Wait.Seconds(1);
        midLineAnimation?.SetActive(false);
    }
}
