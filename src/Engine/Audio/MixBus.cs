namespace Engine;

/// <summary>
/// A group of sounds with a volume and a mute switch. Buses nest by path: "bus:/" is the master,
/// "bus:/SFX" lies under it, "bus:/SFX/Timers" under that. What a sound finally plays at is the product
/// of the volumes of its bus and every bus above it (each times the factors of the snapshots playing),
/// and nothing at all while any of them is muted.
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

    public bool Muted { get; set; }

    /// <summary>The factor sounds on this bus play at, through every bus above it and the playing snapshots.</summary>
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
