using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays the audio system's voices through the default audio device. Each clip is uploaded once;
/// every voice plays an alias of it, so the same clip can sound several times at once. Loops are
/// restarted as soon as a pass ends. When no device can be opened (no sound card, no native library,
/// a CI machine) the output stays unavailable and silently accepts every call.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<int, Sound> m_clips = new();
    private readonly Dictionary<int, Voice> m_voices = new();
    private readonly List<int> m_finished = new();
    private bool m_open;
    private int m_nextVoice;

    private RaylibAudioOutput(bool open)
    {
        m_open = open;
    }

    private struct Voice
    {
        public Sound Sound;
        public bool Loop;
    }

    public bool IsAvailable => m_open;

    /// <summary>Opens the default device; the result is silent (and says so) when there is none.</summary>
    public static RaylibAudioOutput Open()
    {
        try
        {
            QuietSoundLibrary.Open(Raylib.InitAudioDevice);
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioOutput(open: true);
            }
            EngineLog.LogWarning("No audio device could be opened; the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            EngineLog.LogWarning("Audio is unavailable (" + e.GetType().Name + "); the game runs silent.");
        }
        return new RaylibAudioOutput(open: false);
    }

    /// <summary>Opens the device and makes it the world's audio output.</summary>
    public static RaylibAudioOutput AttachTo(World world)
    {
        var output = Open();
        world.Audio.Output = output;
        return output;
    }

    public int StartVoice(SoundClip clip, float volume, float pitch, bool loop)
    {
        if (!m_open)
        {
            return 0;
        }
        var sound = Upload(clip);
        if (sound.FrameCount == 0)
        {
            return 0;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        int id = ++m_nextVoice;
        m_voices[id] = new Voice { Sound = alias, Loop = loop };
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (m_open && m_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public void StopVoice(int voice)
    {
        if (m_open && m_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Update()
    {
        if (!m_open)
        {
            return;
        }
        foreach (var (id, v) in m_voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }
            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                m_finished.Add(id);
            }
        }
        foreach (var id in m_finished)
        {
            StopVoice(id);
        }
        m_finished.Clear();
    }

    public void Dispose()
    {
        if (!m_open)
        {
            return;
        }
        foreach (var v in m_voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        m_voices.Clear();
        foreach (var s in m_clips.Values)
        {
            Raylib.UnloadSound(s);
        }
        m_clips.Clear();
        Raylib.CloseAudioDevice();
        m_open = false;
    }

    private Sound Upload(SoundClip clip)
    {
        if (m_clips.TryGetValue(clip.Id, out var existing))
        {
            return existing;
        }
        var pcm = clip.ToPcm16();
        Sound sound = default;
        if (pcm.Length > 0)
        {
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        m_clips[clip.Id] = sound;
        return sound;
    }
}
