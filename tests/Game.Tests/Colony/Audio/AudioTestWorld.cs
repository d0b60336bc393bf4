using Engine;
using Tav;

namespace Game.Tests.Colony.Audio;

/// <summary>
/// A headless world with the game context and the audio manager, its sound going to a recording
/// output. <see cref="Start"/> steps until the music has started.
/// </summary>
internal sealed class AudioTestWorld : IDisposable
{
    public AudioTestWorld()
    {
        Host = new HeadlessHost();
        Middleware = Host.World.Audio;
        Output = new RecordingAudioOutput();
        Middleware.Output = Output;
        var root = new SceneObject("Managers");
        Context = root.AddComponent<GameContext>();
        Manager = GameRoot.BuildAudio();
        Manager.SceneObject.SetParent(root);
    }

    public HeadlessHost Host { get; }

    public AudioSystem Middleware { get; }

    public RecordingAudioOutput Output { get; }

    public GameContext Context { get; }

    public AudioManager Manager { get; }

    public MixBus Bus(string path) => Middleware.GetBus(path)!;

    /// <summary>Steps until the banks have loaded and the music and atmosphere play.</summary>
    public AudioTestWorld Start()
    {
        Assert.True(Host.StepUntil(() => Manager.Music != null, maxFrames: 10), "the music never started");
        return this;
    }

    /// <summary>The live instances of the event, oldest first.</summary>
    public List<SoundInstance> Playing(string path)
        => Middleware.ActiveInstances.Where(i => i.Path == path && i.State != SoundPlayState.Stopped).ToList();

    public static DuckDNA Genome(int quackType, int quackPitch) => new() { QuackType = quackType, QuackPitch = quackPitch };

    public void Dispose() => ProcessWideState.EndWorld(Host);
}

/// <summary>An output that keeps every voice it was asked to play, with its latest volume and pitch.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public sealed class Voice
    {
        public required SoundClip Clip { get; init; }

        public required bool Loop { get; init; }

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public bool Stopped { get; set; }
    }

    private readonly Dictionary<int, Voice> m_voices = new();

    public bool IsAvailable => true;

    public List<Voice> Started { get; } = new();

    public int StartVoice(SoundClip clip, float volume, float pitch, bool loop)
    {
        var voice = new Voice { Clip = clip, Loop = loop, Volume = volume, Pitch = pitch };
        Started.Add(voice);
        m_voices[Started.Count] = voice;
        return Started.Count;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        m_voices[voice].Volume = volume;
        m_voices[voice].Pitch = pitch;
    }

    public void StopVoice(int voice) => m_voices[voice].Stopped = true;

    public void Update()
    {
    }

    public Voice Last(string clipName) => Started.Last(v => v.Clip.Name == clipName);
}
