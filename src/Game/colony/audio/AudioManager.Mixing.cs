using Engine;

namespace Tav;

public sealed partial class AudioManager
{
    public void SetMusicMute(bool mute)
    {
        m_musicMute = mute;
        MuteBus(MUSIC_BUS_PATH, mute);
    }

    public void SetSFXMute(bool mute)
    {
        m_sfxMute = mute;
        MuteBus(SFX_BUS_PATH, mute);
    }

    public void SetQuackMute(bool mute)
    {
        m_quackMute = mute;
        MuteBus(QUACK_BUS_PATH, mute);
    }

    /// <summary>Keeps and applies the music volume, clamped to 0..1.</summary>
    public void SetMusicVolume(float volume)
    {
        m_musicVolume = ClampVolume(volume);
        SetBusVolume(MUSIC_BUS_PATH, m_musicVolume);
    }

    public void SetSFXVolume(float volume)
    {
        m_sfxVolume = ClampVolume(volume);
        SetBusVolume(SFX_BUS_PATH, m_sfxVolume);
    }

    public void SetQuackVolume(float volume)
    {
        m_quackVolume = ClampVolume(volume);
        SetBusVolume(QUACK_BUS_PATH, m_quackVolume);
    }

    /// <summary>
    /// Silences everything through the master bus (for a video playing over the game) or brings it
    /// back; the player's own volumes and mutes stay as they are and apply again on unmuting.
    /// </summary>
    public void TempMuteAll(bool mute) => SetBusVolume(MasterBusPath, mute ? 0f : 1f);

    /// <summary>
    /// Silences the timer sounds while a screen is up, and brings them back. The calls come in
    /// pairs; a second mute while muted keeps the one snapshot, so a single unmute always ends it.
    /// </summary>
    public void MuteTimers(bool mute)
    {
        if (mute)
        {
            if (m_muteTimerSnapshotInstance != null && m_muteTimerSnapshotInstance.IsValid)
            {
                return;
            }
            m_muteTimerSnapshotInstance = Middleware.CreateInstance(m_muteTimerSnapshotEvent);
            m_muteTimerSnapshotInstance.Start();
            return;
        }
        if (m_muteTimerSnapshotInstance != null)
        {
            m_muteTimerSnapshotInstance.Stop(SoundStop.Immediate);
            m_muteTimerSnapshotInstance.Release();
            m_muteTimerSnapshotInstance = null;
        }
    }

    /// <summary>Applies the three kept mutes, then the three kept volumes, to their buses.</summary>
    public void UpdateAudioState()
    {
        MuteBus(MUSIC_BUS_PATH, m_musicMute);
        MuteBus(SFX_BUS_PATH, m_sfxMute);
        MuteBus(QUACK_BUS_PATH, m_quackMute);
        SetBusVolume(MUSIC_BUS_PATH, m_musicVolume);
        SetBusVolume(SFX_BUS_PATH, m_sfxVolume);
        SetBusVolume(QUACK_BUS_PATH, m_quackVolume);
    }

    /// <summary>A volume in 0..1; a value that is not a number is refused rather than kept and saved.</summary>
    private static float ClampVolume(float volume)
    {
        if (float.IsNaN(volume))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), "A volume must be a number from 0 to 1.");
        }
        return Math.Clamp(volume, 0f, 1f);
    }

    private void MuteBus(string path, bool mute)
    {
        var bus = Middleware.GetBus(path);
        if (bus != null)
        {
            bus.Muted = mute;
        }
    }

    private void SetBusVolume(string path, float volume)
    {
        var bus = Middleware.GetBus(path);
        if (bus != null)
        {
            bus.Volume = volume;
        }
    }
}
