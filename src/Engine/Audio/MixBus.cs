namespace Engine;

/// <summary>
/// A group of sounds with a volume and a mute switch. Buses nest by path: "bus:/" is the master,
/// "bus:/SFX" lies under it, "bus:/SFX/Timers" under that. What a sound finally plays at is the product
/// of the volumes of its bus and every bus above it (each times the factors of the snapshots playing),
/// and nothing at all while any of them is muted (reached through a short fade, <see cref="MuteRampSeconds"/>).
/// </summary>
public sealed class MixBus
{
    internal float m_snapshotFactor = 1f;
    private float m_volume = 1f;

    internal MixBus(string path, MixBus? parent)
    {
        Path = path;
        Parent = parent;
    }

    public string Path { get; }

    public MixBus? Parent { get; }

    /// <summary>Zero or more; 1 is unchanged. A negative or non-number value is taken as 0.</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>
    /// Silences the bus. Sounds that are playing fade out (or back in) over <see cref="MuteRampSeconds"/>
    /// rather than jump, which would click.
    /// </summary>
    public bool Muted { get; set; }

    /// <summary>How long muting or unmuting takes to fade playing sounds out or in.</summary>
    public const float MuteRampSeconds = 0.05f;

    // How far the mute switch has faded this bus in: 1 unmuted, 0 muted.
    internal float m_muteGain = 1f;

    internal float MuteTarget => Muted ? 0f : 1f;

    /// <summary>
    /// What sounds on this bus play at at this moment: as <see cref="EffectiveVolume"/>, but with a mute or
    /// unmute of this bus or one above it part way through its fade.
    /// </summary>
    public float CurrentVolume
    {
        get
        {
            float v = 1f;
            for (var b = this; b != null; b = b.Parent)
            {
                v *= b.m_volume * b.m_snapshotFactor * b.m_muteGain;
            }
            return v;
        }
    }

    /// <summary>Moves the mute fade towards the switch by <paramref name="seconds"/>.</summary>
    internal void StepMuteRamp(float seconds)
    {
        float target = MuteTarget;
        float step = seconds / MuteRampSeconds;
        m_muteGain = m_muteGain < target ? Math.Min(target, m_muteGain + step) : Math.Max(target, m_muteGain - step);
    }

    /// <summary>The factor sounds on this bus settle at, through every bus above it and the playing snapshots.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var b = this; b != null; b = b.Parent)
            {
                if (b.Muted)
                {
                    return 0f;
                }
                v *= b.m_volume * b.m_snapshotFactor;
            }
            return v;
        }
    }

    public override string ToString() => Path;
}
