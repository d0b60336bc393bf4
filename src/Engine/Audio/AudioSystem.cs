using System.Numerics;

namespace Engine;

/// <summary>
/// The game's sound middleware: events addressed by path ("event:/..."), instances with named
/// parameters, nested buses ("bus:/" and below) with volume and mute, snapshots ("snapshot:/...")
/// that scale buses while they play, and banks whose loaded state callers can wait for.
/// <para>It keeps the whole state itself and drives an <see cref="IAudioOutput"/>, silent unless the
/// host plugs in a device, so headless runs behave exactly like the window apart from the sound.
/// Time runs in real seconds (pausing the game's clock does not hold sounds). An instance that does
/// not loop stops by itself when its clip has played through.</para>
/// <para>Banks: <see cref="LoadBank"/> makes the events known at once; their clips are made on the next
/// audio tick, after which <see cref="BanksLoaded"/> is true.</para>
/// </summary>
public sealed class AudioSystem
{
    public const string MasterBusPath = "bus:/";
    public const string MusicBusPath = "bus:/Music";
    public const string SfxBusPath = "bus:/SFX";
    public const string QuacksBusPath = "bus:/Quacks";

    private static readonly Predicate<SoundInstance> s_isStopped = static i => i.State == SoundPlayState.Stopped;

    private readonly World? m_world;
    private readonly Dictionary<string, MixBus> m_buses = new(StringComparer.Ordinal);
    private readonly List<MixBus> m_busList = new();
    private readonly Dictionary<string, SoundEventDefinition> m_events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SnapshotDefinition> m_snapshots = new(StringComparer.Ordinal);
    private readonly List<SoundInstance> m_active = new();
    private readonly List<SoundBank> m_pendingBanks = new();
    private readonly HashSet<string> m_loadedBanks = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_reportedUnknown = new(StringComparer.Ordinal);
    private IAudioOutput m_output = new SilentAudioOutput();

    /// <summary>A system of its own, not ticked by any world (tests tick it by hand).</summary>
    public AudioSystem()
        : this(null)
    {
    }

    internal AudioSystem(World? world)
    {
        m_world = world;
        EnsureBus(MusicBusPath);
        EnsureBus(SfxBusPath);
        EnsureBus(QuacksBusPath);
    }

    /// <summary>Where voices sound. Replacing it stops the voices of the old output; instances carry on silently until they end.</summary>
    public IAudioOutput Output
    {
        get => m_output;
        set
        {
            var next = value ?? new SilentAudioOutput();
            if (ReferenceEquals(next, m_output))
            {
                return;
            }
            foreach (var i in m_active)
            {
                if (i.m_voice != 0)
                {
                    m_output.StopVoice(i.m_voice);
                    i.m_voice = 0;
                }
            }
            m_output = next;
        }
    }

    /// <summary>True once at least one bank has loaded and none is still loading.</summary>
    public bool BanksLoaded => m_loadedBanks.Count > 0 && m_pendingBanks.Count == 0;

    public bool IsBankLoaded(string name) => m_loadedBanks.Contains(name);

    /// <summary>Instances playing, fading or (snapshots) holding.</summary>
    public IReadOnlyList<SoundInstance> ActiveInstances => m_active;

    public IReadOnlyList<MixBus> Buses => m_busList;

    public MixBus MasterBus => m_buses[MasterBusPath];

    /// <summary>Makes the bank's events, snapshots and buses known now; its clips are made at the next tick.
    /// A bank loaded twice is loaded once.</summary>
    public void LoadBank(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (m_loadedBanks.Contains(bank.Name) || m_pendingBanks.Exists(b => b.Name == bank.Name))
        {
            return;
        }
        foreach (var bus in bank.Buses)
        {
            CheckPath(bus, "bus:/", nameof(bank));
            EnsureBus(bus);
        }
        foreach (var e in bank.Events)
        {
            EnsureBus(e.BusPath);
            if (m_events.ContainsKey(e.Path))
            {
                EngineLog.LogWarning($"Sound event '{e.Path}' of bank '{bank.Name}' replaces an earlier one.");
            }
            m_events[e.Path] = e;
        }
        foreach (var s in bank.Snapshots)
        {
            foreach (var (bus, _) in s.Changes)
            {
                EnsureBus(bus);
            }
            m_snapshots[s.Path] = s;
        }
        m_pendingBanks.Add(bank);
        m_world?.EnsureServiceTicker();
    }

    public bool HasEvent(string path) => m_events.ContainsKey(path) || m_snapshots.ContainsKey(path);

    /// <summary>The bus at that path, or null (with a warning) when no bank or default made it.</summary>
    public MixBus? GetBus(string path)
    {
        if (path != null && m_buses.TryGetValue(path, out var bus))
        {
            return bus;
        }
        ReportUnknown(path, "bus");
        return null;
    }

    /// <summary>
    /// A new, stopped instance of the event or snapshot at <paramref name="path"/>. An unknown path gives
    /// an instance that is not valid and ignores every call (the first time, with a warning).
    /// </summary>
    public SoundInstance CreateInstance(string path)
    {
        if (path != null && m_events.TryGetValue(path, out var sound))
        {
            return new SoundInstance(this, path, sound, null);
        }
        if (path != null && m_snapshots.TryGetValue(path, out var snapshot))
        {
            return new SoundInstance(this, path, null, snapshot);
        }
        ReportUnknown(path, "sound event");
        return new SoundInstance(null, path ?? string.Empty, null, null);
    }

    /// <summary>Plays the event once at a world position; nothing is held.</summary>
    public void PlayOneShot(string path, Vector3 position = default)
    {
        var instance = CreateInstance(path);
        if (!instance.IsValid)
        {
            return;
        }
        instance.Position = position;
        instance.Start();
        instance.Release();
    }

    /// <summary>Advances fades and ends, makes loading banks' clips and passes the mix to the output.</summary>
    public void Tick(float seconds)
    {
        seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        if (m_pendingBanks.Count > 0)
        {
            foreach (var bank in m_pendingBanks)
            {
                foreach (var e in bank.Events)
                {
                    e.MakeAllVariants();
                }
                m_loadedBanks.Add(bank.Name);
            }
            m_pendingBanks.Clear();
        }

        RecomputeSnapshots();
        StepMuteRamps(seconds);
        for (int i = 0; i < m_active.Count; i++)
        {
            var inst = m_active[i];
            if (inst.Sound == null || inst.State == SoundPlayState.Stopped)
            {
                continue;
            }
            if (inst.State == SoundPlayState.Stopping)
            {
                inst.m_fade -= seconds * inst.m_fadeSpeed;
                if (inst.m_fade <= 0f)
                {
                    Finish(inst);
                    continue;
                }
            }
            if (!inst.Sound.Loop)
            {
                inst.m_elapsed += seconds * inst.m_pitch;
                if (inst.m_elapsed >= inst.m_length)
                {
                    Finish(inst);
                    continue;
                }
            }
            Push(inst);
        }
        m_active.RemoveAll(s_isStopped);
        try
        {
            m_output.Update();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    /// <summary>The volume an instance plays at now: event volume, fade, and its bus chain.</summary>
    public float VolumeOf(SoundInstance instance)
    {
        if (instance.Sound == null)
        {
            return 0f;
        }
        var bus = m_buses[instance.Sound.BusPath];
        return Math.Clamp(instance.Sound.Volume * instance.m_fade * bus.CurrentVolume, 0f, 1f);
    }

    internal float PitchOf(SoundInstance instance)
    {
        var sound = instance.Sound!;
        float pitch = sound.Pitch;
        if (sound.PitchParameter != null)
        {
            pitch *= MathF.Pow(2f, instance.GetParameter(sound.PitchParameter) * sound.SemitonesPerUnit / 12f);
        }
        return Math.Clamp(pitch, 0.05f, 20f);
    }

    internal void StartInstance(SoundInstance inst)
    {
        m_world?.EnsureServiceTicker();
        if (inst.Snapshot != null)
        {
            inst.State = SoundPlayState.Playing;
            if (!m_active.Contains(inst))
            {
                m_active.Add(inst);
            }
            RecomputeSnapshots();
            return;
        }
        var sound = inst.Sound!;
        if (inst.m_voice != 0)
        {
            m_output.StopVoice(inst.m_voice);
            inst.m_voice = 0;
        }
        int variant = sound.VariantParameter != null ? (int)MathF.Round(inst.GetParameter(sound.VariantParameter)) : 0;
        var clip = sound.Variant(variant);
        inst.Clip = clip;
        inst.m_pitch = PitchOf(inst);
        inst.m_elapsed = 0f;
        inst.m_length = clip?.Duration ?? 0f;
        inst.m_fade = 1f;
        inst.State = SoundPlayState.Playing;
        if (!m_active.Contains(inst))
        {
            m_active.Add(inst);
        }
        if (clip != null)
        {
            StepMuteRamps(0f); // a mute made since the last tick on a silent bus holds already
            float volume = VolumeOf(inst);
            try
            {
                inst.m_voice = m_output.StartVoice(clip, volume, inst.m_pitch, sound.Loop);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                inst.m_voice = 0;
            }
            inst.m_pushedVolume = volume;
            inst.m_pushedPitch = inst.m_pitch;
        }
    }

    internal void StopInstance(SoundInstance inst, SoundStop mode)
    {
        if (inst.State == SoundPlayState.Stopped)
        {
            return;
        }
        if (inst.Snapshot != null)
        {
            Finish(inst);
            RecomputeSnapshots();
            return;
        }
        float fade = inst.Sound!.FadeOutSeconds;
        if (mode == SoundStop.Immediate || fade <= 0f)
        {
            Finish(inst);
            return;
        }
        if (inst.State == SoundPlayState.Playing)
        {
            inst.State = SoundPlayState.Stopping;
            inst.m_fadeSpeed = 1f / fade;
        }
    }

    internal void Free(SoundInstance inst) => inst.m_freed = true;

    private void Finish(SoundInstance inst)
    {
        if (inst.m_voice != 0)
        {
            try
            {
                m_output.StopVoice(inst.m_voice);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
            inst.m_voice = 0;
        }
        inst.State = SoundPlayState.Stopped;
        if (inst.m_released)
        {
            Free(inst);
        }
    }

    private void Push(SoundInstance inst)
    {
        if (inst.m_voice == 0)
        {
            return;
        }
        float volume = VolumeOf(inst);
        if (volume != inst.m_pushedVolume || inst.m_pitch != inst.m_pushedPitch)
        {
            inst.m_pushedVolume = volume;
            inst.m_pushedPitch = inst.m_pitch;
            try
            {
                m_output.SetVoice(inst.m_voice, volume, inst.m_pitch);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    // A mute fades what is playing on the bus, one step per tick; a bus with nothing sounding under it
    // switches at once, so a sound started right after a mute (the music at start-up) is never heard.
    private void StepMuteRamps(float seconds)
    {
        foreach (var bus in m_busList)
        {
            if (bus.m_muteGain == bus.MuteTarget)
            {
                continue;
            }
            if (IsSounding(bus))
            {
                bus.StepMuteRamp(seconds);
            }
            else
            {
                bus.m_muteGain = bus.MuteTarget;
            }
        }
    }

    private bool IsSounding(MixBus bus)
    {
        foreach (var inst in m_active)
        {
            if (inst.m_voice == 0 || inst.Sound == null || inst.State == SoundPlayState.Stopped)
            {
                continue;
            }
            for (var b = m_buses[inst.Sound.BusPath]; b != null; b = b.Parent)
            {
                if (ReferenceEquals(b, bus))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void RecomputeSnapshots()
    {
        foreach (var bus in m_busList)
        {
            bus.m_snapshotFactor = 1f;
        }
        foreach (var inst in m_active)
        {
            if (inst.Snapshot == null || inst.State != SoundPlayState.Playing)
            {
                continue;
            }
            var changes = inst.Snapshot.Changes;
            for (int i = 0; i < changes.Count; i++)
            {
                m_buses[changes[i].Bus].m_snapshotFactor *= changes[i].Factor;
            }
        }
    }

    private MixBus EnsureBus(string path)
    {
        if (m_buses.TryGetValue(path, out var existing))
        {
            return existing;
        }
        MixBus? parent = null;
        if (path != MasterBusPath)
        {
            int cut = path.LastIndexOf('/');
            string parentPath = cut <= "bus:".Length ? MasterBusPath : path[..cut];
            parent = EnsureBus(parentPath);
        }
        var bus = new MixBus(path, parent);
        m_buses[path] = bus;
        m_busList.Add(bus);
        return bus;
    }

    private void ReportUnknown(string? path, string what)
    {
        if (m_reportedUnknown.Add(what + ":" + path))
        {
            EngineLog.LogWarning($"Unknown {what} '{path}'.");
        }
    }

    internal static void CheckPath(string path, string prefix, string parameter)
    {
        if (string.IsNullOrEmpty(path) || !path.StartsWith(prefix, StringComparison.Ordinal)
            || (path.Length > prefix.Length && path.EndsWith('/')) || path.Contains("//", StringComparison.Ordinal)
            || (prefix != "bus:/" && path.Length == prefix.Length))
        {
            throw new ArgumentException($"'{path}' is not a valid path: it must start with \"{prefix}\" and name something.", parameter);
        }
    }
}
