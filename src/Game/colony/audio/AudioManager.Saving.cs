using System.Globalization;

namespace Tav;

public sealed partial class AudioManager
{
    private const string MusicVolumeKey = "MusicVolume";
    private const string SfxVolumeKey = "SFXVolume";
    private const string QuackVolumeKey = "QuackVolume";
    private const string MusicMuteKey = "MusicMute";
    private const string SfxMuteKey = "SFXMute";
    private const string QuackMuteKey = "QuackMute";

    /// <summary>Writes the three volumes (invariant decimal text) and the three mutes ("True"/"False").</summary>
    public void Save(Dictionary<string, string> values)
    {
        values[MusicVolumeKey] = m_musicVolume.ToString(CultureInfo.InvariantCulture);
        values[SfxVolumeKey] = m_sfxVolume.ToString(CultureInfo.InvariantCulture);
        values[QuackVolumeKey] = m_quackVolume.ToString(CultureInfo.InvariantCulture);
        values[MusicMuteKey] = m_musicMute ? "True" : "False";
        values[SfxMuteKey] = m_sfxMute ? "True" : "False";
        values[QuackMuteKey] = m_quackMute ? "True" : "False";
    }

    /// <summary>
    /// Reads the six settings and applies them to the buses. Without a map (a first run) nothing
    /// happens and the defaults stay unapplied. A map lacking a key or holding an unreadable value
    /// is refused with a <see cref="FormatException"/> and changes nothing.
    /// </summary>
    public void Load(Dictionary<string, object>? values)
    {
        if (values == null)
        {
            return;
        }
        float musicVolume = RequireVolume(values, MusicVolumeKey);
        float sfxVolume = RequireVolume(values, SfxVolumeKey);
        float quackVolume = RequireVolume(values, QuackVolumeKey);
        bool musicMute = RequireFlag(values, MusicMuteKey);
        bool sfxMute = RequireFlag(values, SfxMuteKey);
        bool quackMute = RequireFlag(values, QuackMuteKey);

        m_musicVolume = musicVolume;
        m_sfxVolume = sfxVolume;
        m_quackVolume = quackVolume;
        m_musicMute = musicMute;
        m_sfxMute = sfxMute;
        m_quackMute = quackMute;
        UpdateAudioState();
    }

    private static float RequireVolume(Dictionary<string, object> values, string key)
    {
        string text = RequireText(values, key);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float volume) || float.IsNaN(volume))
        {
            throw new FormatException($"Saved \"{key}\" is not a volume: '{text}'.");
        }
        return Math.Clamp(volume, 0f, 1f);
    }

    private static bool RequireFlag(Dictionary<string, object> values, string key)
    {
        string text = RequireText(values, key);
        return bool.TryParse(text, out bool flag) ? flag : throw new FormatException($"Saved \"{key}\" is not True or False: '{text}'.");
    }

    private static string RequireText(Dictionary<string, object> values, string key)
        => SaveMap.TryGetText(values, key, out string text) ? text : throw new FormatException($"Saved audio settings have no \"{key}\".");
}
