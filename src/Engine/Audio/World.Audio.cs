/*
 * Gives each world a sound system built on first use, and lets game code reach it without holding
 * a world. The static class looks up the running world on every call and forwards to that world's
 * system, so it keeps no state of its own.
 */
using System.Numerics;

namespace Engine;

public sealed partial class World
{
    private AudioSystem? m_audio;

    /// <summary>This world's sound middleware (silent until the host sets an output).</summary>
    public AudioSystem Audio
    {
        get
        {
            if (m_audio == null)
            {
                m_audio = new AudioSystem(this);
                EnsureServiceTicker();
            }
            return m_audio;
        }
    }

    /// <summary>
    /// Reads the field without building anything, so it stays null until Audio has first been read.
    /// </summary>
    internal AudioSystem? AudioIfCreated => m_audio;
}

/// <summary>Static access to the running world's sound middleware.</summary>
public static class Audio
{
    public static AudioSystem Current => World.RequireCurrent().Audio;

    public static bool BanksLoaded => Current.BanksLoaded;

    public static void LoadBank(SoundBank bank) => Current.LoadBank(bank);

    public static void PlayOneShot(string path, Vector3 position = default) => Current.PlayOneShot(path, position);

    public static SoundInstance CreateInstance(string path) => Current.CreateInstance(path);

    public static MixBus? GetBus(string path) => Current.GetBus(path);
}
