namespace Midline.Engine.Audio;

/// <summary>The player's volumes: a master volume over everything, the effects' own under it, and a mute.</summary>
public sealed class AudioMix
{
    private float _master = 1f;
    private float _effects = 1f;

    /// <summary>The master volume in [0, 1].</summary>
    public float Master
    {
        get => _master;
        set => _master = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sound effects' volume in [0, 1], under the master volume.</summary>
    public float Effects
    {
        get => _effects;
        set => _effects = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, nothing is heard.</summary>
    public bool Muted { get; set; }

    /// <summary>What a sound effect's own volume is multiplied by.</summary>
    public float EffectsGain => Muted ? 0f : _master * _effects;

    /// <summary>What a sound of the menus (a button's click) is multiplied by.</summary>
    public float InterfaceGain => Muted ? 0f : _master;
}
