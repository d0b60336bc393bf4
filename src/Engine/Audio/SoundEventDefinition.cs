namespace Engine;

/// <summary>
/// What an event path ("event:/...") plays: one of its clip variants on a bus, once or looping.
/// A named parameter can pick the variant when an instance starts, and another can bend the pitch
/// (in semitones per unit) while it plays. Other parameters may be declared so that setting them is
/// not reported as a mistake.
/// </summary>
public sealed class SoundEventDefinition
{
    private readonly List<Func<SoundClip>> m_variantSources = new();
    private readonly List<string> m_parameters = new();
    private SoundClip?[] m_variants = Array.Empty<SoundClip?>();

    public SoundEventDefinition(string path, string busPath = AudioSystem.SfxBusPath)
    {
        AudioSystem.CheckPath(path, "event:/", nameof(path));
        AudioSystem.CheckPath(busPath, "bus:/", nameof(busPath));
        Path = path;
        BusPath = busPath;
    }

    public string Path { get; }

    public string BusPath { get; }

    public bool Loop { get; set; }

    /// <summary>Volume of the event itself, before its bus.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Base pitch as a playback-rate factor.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Seconds an instance takes to fade when stopped with a fade-out.</summary>
    public float FadeOutSeconds { get; set; } = 0.3f;

    /// <summary>Parameter whose value, rounded and clamped to the variants, picks the variant at start.</summary>
    public string? VariantParameter { get; private set; }

    /// <summary>Parameter that shifts the pitch by <see cref="SemitonesPerUnit"/> per unit.</summary>
    public string? PitchParameter { get; private set; }

    public float SemitonesPerUnit { get; private set; }

    public int VariantCount => m_variantSources.Count;

    public IReadOnlyList<string> Parameters => m_parameters;

    /// <summary>Adds a clip variant; the factory runs when the bank loads (or at the first play before that).</summary>
    public SoundEventDefinition AddVariant(Func<SoundClip> source)
    {
        m_variantSources.Add(source ?? throw new ArgumentNullException(nameof(source)));
        Array.Resize(ref m_variants, m_variantSources.Count);
        return this;
    }

    public SoundEventDefinition AddVariant(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return AddVariant(() => clip);
    }

    public SoundEventDefinition PickVariantBy(string parameter)
    {
        VariantParameter = parameter;
        return DeclareParameter(parameter);
    }

    public SoundEventDefinition BendPitchBy(string parameter, float semitonesPerUnit)
    {
        PitchParameter = parameter;
        SemitonesPerUnit = semitonesPerUnit;
        return DeclareParameter(parameter);
    }

    public SoundEventDefinition DeclareParameter(string parameter)
    {
        if (string.IsNullOrEmpty(parameter))
        {
            throw new ArgumentException("A parameter needs a name.", nameof(parameter));
        }
        if (!m_parameters.Contains(parameter))
        {
            m_parameters.Add(parameter);
        }
        return this;
    }

    public bool HasParameter(string name) => m_parameters.Contains(name);

    /// <summary>The clip of a variant, made on first need; null when the event has no variants or its factory failed.</summary>
    internal SoundClip? Variant(int index)
    {
        if (m_variants.Length == 0)
        {
            return null;
        }
        index = Math.Clamp(index, 0, m_variants.Length - 1);
        if (m_variants[index] == null)
        {
            try
            {
                m_variants[index] = m_variantSources[index]();
            }
            catch (Exception e)
            {
                EngineLog.LogError($"Sound event '{Path}' could not make variant {index}: {e.Message}");
                m_variantSources[index] = static () => null!;
            }
        }
        return m_variants[index];
    }

    internal void MakeAllVariants()
    {
        for (int i = 0; i < m_variants.Length; i++)
        {
            Variant(i);
        }
    }
}

/// <summary>A mix change that holds while an instance of it plays: each listed bus's volume is multiplied by a factor.</summary>
public sealed class SnapshotDefinition
{
    private readonly List<(string Bus, float Factor)> m_changes = new();

    public SnapshotDefinition(string path)
    {
        AudioSystem.CheckPath(path, "snapshot:/", nameof(path));
        Path = path;
    }

    public string Path { get; }

    public IReadOnlyList<(string Bus, float Factor)> Changes => m_changes;

    public SnapshotDefinition Scale(string busPath, float factor)
    {
        AudioSystem.CheckPath(busPath, "bus:/", nameof(busPath));
        m_changes.Add((busPath, Math.Max(0f, factor)));
        return this;
    }
}

/// <summary>A named set of events, snapshots and buses, loaded together.</summary>
public sealed class SoundBank
{
    public SoundBank(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public List<SoundEventDefinition> Events { get; } = new();

    public List<SnapshotDefinition> Snapshots { get; } = new();

    /// <summary>Buses to make besides those the events name.</summary>
    public List<string> Buses { get; } = new();

    public SoundEventDefinition AddEvent(string path, string busPath = AudioSystem.SfxBusPath)
    {
        var e = new SoundEventDefinition(path, busPath);
        Events.Add(e);
        return e;
    }

    public SnapshotDefinition AddSnapshot(string path)
    {
        var s = new SnapshotDefinition(path);
        Snapshots.Add(s);
        return s;
    }
}
