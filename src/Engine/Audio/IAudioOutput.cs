namespace Engine;

/// <summary>
/// Where the audio system's voices sound. The engine itself is silent (<see cref="SilentAudioOutput"/>);
/// the desktop host plugs in a real device when one can be opened. Volumes are final factors 0..1
/// (event, fades, buses and snapshots already applied); pitch is a playback-rate factor.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when no device could be opened; the output then accepts every call and plays nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a voice and returns its handle, or 0 when nothing could be played.</summary>
    int StartVoice(SoundClip clip, float volume, float pitch, bool loop);

    void SetVoice(int voice, float volume, float pitch);

    void StopVoice(int voice);

    /// <summary>Called once per audio tick after the voice changes.</summary>
    void Update();
}

/// <summary>Plays nothing; counts what it was asked, for tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int m_next;

    public bool IsAvailable => false;

    public int VoicesStarted { get; private set; }

    public int StartVoice(SoundClip clip, float volume, float pitch, bool loop)
    {
        VoicesStarted++;
        return ++m_next;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
    }

    public void StopVoice(int voice)
    {
    }

    public void Update()
    {
    }
}
