using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>
/// The Support: steers like everyone and shoves away, against its facing, every Defender it runs into
/// whose grab is not spent, with a burst and a bang.
/// </summary>
public abstract class SupportCharacter(SupportRules rules) : CharacterBody(rules.Thrust, rules.RotateSpeed)
{
    /// <summary>The mode's rules.</summary>
    public SupportRules Rules { get; } = rules;

    /// <summary>Force of the shove given to a Defender.</summary>
    public float ExplosiveThrust = rules.ExplosiveThrust;

    /// <summary>Player input moves the Support.</summary>
    public bool shouldMineMove = true;

    /// <summary>The HUD grab button.</summary>
    public GameObject? grabButton;

    /// <summary>The HUD third button.</summary>
    public GameObject? thirdButton;

    /// <inheritdoc />
    public override Role CharacterRole => Role.Support;

    /// <summary>The Support makes no sound on a move pulse.</summary>
    protected override void OnMovePulse()
    {
    }

    /// <inheritdoc />
    public override void Start()
    {
        SetUpBody();
        grabButton = Scene.FindIncludingHidden("Grab");
        thirdButton = Scene.FindIncludingHidden("ThirdButton");
    }

    /// <inheritdoc />
    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.Tag == Tags.Defenders && other.GetComponent<DefenderCharacter>() is { isStunned: false })
        {
            Explode(other.Name);
        }
    }

    /// <summary>How the mode turns a contact into a shove.</summary>
    protected abstract void Explode(string defenderName);

    /// <summary>The shove against the named Defender's facing, the sound and the burst; online any device of the room may call it.</summary>
    [RemoteCallable]
    public void ExplodeRPC(string defenderName)
    {
        // The name may come from another device: anything but one of this stage's Defenders does nothing.
        var defender = string.IsNullOrEmpty(defenderName) ? null : Scene.Find(defenderName)?.GetComponent<DefenderCharacter>();
        if (defender == null)
        {
            return;
        }
        if (PushesHere(defender))
        {
            defender._body?.AddForce(-defender.Facing * ExplosiveThrust);
            PlayExplosionSound();
        }
        var burst = gameObject.GetComponentInChildren<ParticleBurst>();
        burst?.Emit();
    }

    /// <summary>Whether this device applies the shove to that Defender.</summary>
    protected virtual bool PushesHere(DefenderCharacter defender) => true;

    private void PlayExplosionSound() => GetComponent<SoundSource>()?.Play();
}
