using System.Collections;
using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The game's single front to the sound middleware. It loads the colony's bank when it wakes and,
/// once the banks report loaded, starts the music and the atmosphere, which then run for the whole
/// process. It plays one-shots at a position, looping sounds that the caller keeps, and duck quacks
/// shaped by the genome; it mutes everything for a moment or only the timer sounds; and it keeps
/// the player's volume and mute of music, sound effects and quacks, which the player profile saves.
/// </summary>
public sealed partial class AudioManager : ISavable
{
    public const string MUSIC_BUS_PATH = AudioSystem.MusicBusPath;
    public const string SFX_BUS_PATH = AudioSystem.SfxBusPath;
    public const string QUACK_BUS_PATH = AudioSystem.QuacksBusPath;

    private const string MasterBusPath = AudioSystem.MasterBusPath;

    private string m_musicEvent = ColonySounds.Music;
    private SoundInstance? m_music;
    private string m_atmosphereEvent = ColonySounds.Atmosphere;
    private SoundInstance? m_atmosphere;
    private string m_quackMainEvent = ColonySounds.Quack;
    private SoundInstance? m_quackMainInstance;
    private string m_quackHoleEvent = ColonySounds.QuackHole;
    private SoundInstance? m_quackHoleInstance;
    private string m_muteTimerSnapshotEvent = ColonySounds.MuteTimersSnapshot;
    private SoundInstance? m_muteTimerSnapshotInstance;
    private float m_musicVolume = 1f;
    private bool m_musicMute;
    private float m_sfxVolume = 1f;
    private bool m_sfxMute;
    private float m_quackVolume = 1f;
    private bool m_quackMute;
    private readonly List<Action<AudioSystem>> m_banks = new();
    private bool m_awake;

    /// <summary>Event path of the music; read when the banks have loaded.</summary>
    public string MusicEvent
    {
        get => m_musicEvent;
        set => m_musicEvent = value;
    }

    /// <summary>Event path of the atmosphere; read when the banks have loaded.</summary>
    public string AtmosphereEvent
    {
        get => m_atmosphereEvent;
        set => m_atmosphereEvent = value;
    }

    /// <summary>Event path of an ordinary quack.</summary>
    public string QuackMainEvent
    {
        get => m_quackMainEvent;
        set => m_quackMainEvent = value;
    }

    /// <summary>Event path of the quack of a duck falling into the hole.</summary>
    public string QuackHoleEvent
    {
        get => m_quackHoleEvent;
        set => m_quackHoleEvent = value;
    }

    /// <summary>Path of the snapshot that silences the timer sounds.</summary>
    public string MuteTimerSnapshotEvent
    {
        get => m_muteTimerSnapshotEvent;
        set => m_muteTimerSnapshotEvent = value;
    }

    public float MusicVolume => m_musicVolume;

    public bool MusicMute => m_musicMute;

    public float SFXVolume => m_sfxVolume;

    public bool SFXMute => m_sfxMute;

    public float QuackVolume => m_quackVolume;

    public bool QuackMute => m_quackMute;

    /// <summary>The music, once the banks have loaded.</summary>
    internal SoundInstance? Music => m_music;

    /// <summary>The atmosphere, once the banks have loaded.</summary>
    internal SoundInstance? Atmosphere => m_atmosphere;

    private AudioSystem Middleware => SceneObject.World.Audio;

    /// <summary>Plays the event once at the world position; nothing is held.</summary>
    public void PlayOneShot(string path, Vector3 position) => Middleware.PlayOneShot(path, position);

    /// <summary>
    /// Starts an instance of the event, placed at the position when one is given, and hands it over:
    /// the caller keeps, stops and releases it.
    /// </summary>
    public SoundInstance PlayLooping(string path, Vector3? position = null)
    {
        var instance = Middleware.CreateInstance(path);
        if (position.HasValue)
        {
            instance.Position = position.Value;
        }
        instance.Start();
        return instance;
    }

    /// <summary>Starts the held music again (from its beginning); nothing before the banks have loaded.</summary>
    public void StartMusic() => m_music?.Start();

    /// <summary>Starts the held atmosphere again; nothing before the banks have loaded.</summary>
    public void StartAtmosphere() => m_atmosphere?.Start();

    /// <summary>
    /// Adds a bank of sounds that others play through this manager (the screens' own), loaded beside
    /// the colony's when the manager wakes, or at once when it is awake already.
    /// </summary>
    public void AddBank(Action<AudioSystem> ensureLoaded)
    {
        m_banks.Add(ensureLoaded);
        if (m_awake)
        {
            ensureLoaded(Middleware);
        }
    }

    protected override void OnWake()
    {
        if (GameContext.Instance != null)
        {
            GameContext.Instance.AudioManager = this;
        }
        m_awake = true;
        ColonySoundBank.EnsureLoaded(Middleware);
        foreach (var bank in m_banks)
        {
            bank(Middleware);
        }
    }

    protected override void OnStart() => StartRoutine(StartWhenBanksLoaded());

    // The bus settings are left alone here: the profile's load applies the saved ones.
    private IEnumerator StartWhenBanksLoaded()
    {
        while (!Middleware.BanksLoaded)
        {
            yield return null;
        }
        m_music = Middleware.CreateInstance(m_musicEvent);
        m_atmosphere = Middleware.CreateInstance(m_atmosphereEvent);
        m_music.Start();
        m_atmosphere.Start();
    }
}
