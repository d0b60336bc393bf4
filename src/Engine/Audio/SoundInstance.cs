using System.Numerics;

namespace Engine;

/// <summary>Where an instance is in its life.</summary>
public enum SoundPlayState
{
    Stopped,
    Playing,

    /// <summary>Fading out after a stop that allowed it.</summary>
    Stopping,
}

/// <summary>How an instance stops.</summary>
public enum SoundStop
{
    Immediate,
    FadeOut,
}

/// <summary>
/// One playing (or ready) occurrence of a sound event or a snapshot. It is valid from its creation
/// until it has been released and has stopped; after that every call is ignored. A released instance
/// that is still playing carries on to its end (or its fade) and is then freed.
/// Positions are kept for callers; sounds are not attenuated by distance (everything is on screen).
/// </summary>
public sealed class SoundInstance
{
    private readonly AudioSystem? m_system;
    private readonly Dictionary<string, float> m_parameters = new(StringComparer.Ordinal);
    internal int m_voice;
    internal float m_elapsed;
    internal float m_length;
    internal float m_fade = 1f;
    internal float m_fadeSpeed;
    internal float m_pushedVolume = -1f;
    internal float m_pushedPitch = -1f;
    internal float m_pitch = 1f;
    internal bool m_released;
    internal bool m_freed;

    internal SoundInstance(AudioSystem? system, string path, SoundEventDefinition? sound, SnapshotDefinition? snapshot)
    {
        m_system = system;
        Path = path;
        Sound = sound;
        Snapshot = snapshot;
    }

    public string Path { get; }

    public SoundEventDefinition? Sound { get; }

    public SnapshotDefinition? Snapshot { get; }

    public bool IsSnapshot => Snapshot != null;

    /// <summary>False for an unknown path, and once released and stopped.</summary>
    public bool IsValid => !m_freed && (Sound != null || Snapshot != null) && m_system != null;

    public SoundPlayState State { get; internal set; }

    public Vector3 Position { get; set; }

    /// <summary>The clip the current (or last) start chose, if any.</summary>
    public SoundClip? Clip { get; internal set; }

    /// <summary>Starts the instance, or restarts it from the beginning when it is playing.</summary>
    public void Start()
    {
        if (IsValid)
        {
            m_system!.StartInstance(this);
        }
    }

    public void Stop(SoundStop mode = SoundStop.Immediate)
    {
        if (IsValid)
        {
            m_system!.StopInstance(this, mode);
        }
    }

    /// <summary>Lets the instance go: it is freed once it has stopped (at once if it is not playing).</summary>
    public void Release()
    {
        if (!IsValid)
        {
            return;
        }
        m_released = true;
        if (State == SoundPlayState.Stopped)
        {
            m_system!.Free(this);
        }
    }

    /// <summary>Sets a named parameter; false (with a warning) when the event does not declare it.</summary>
    public bool SetParameter(string name, float value)
    {
        if (!IsValid)
        {
            return false;
        }
        if (Sound == null || !Sound.HasParameter(name))
        {
            EngineLog.LogWarning($"Sound '{Path}' has no parameter '{name}'.");
            return false;
        }
        m_parameters[name] = value;
        if (name == Sound.PitchParameter && State != SoundPlayState.Stopped)
        {
            m_pitch = m_system!.PitchOf(this);
        }
        return true;
    }

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public float GetParameter(string name) => m_parameters.TryGetValue(name, out var v) ? v : 0f;

    public override string ToString() => $"{Path} ({State})";
}
