/*
 * Gives the audio tests an output that records instead of playing, and a small bank of clips with
 * known lengths. TestBank.Loaded wires the two to a new AudioSystem and ticks it once, so a test
 * gets a system that is ready to play. Tests then read Last or Voices, where a voice stays listed
 * after it has stopped.
 */
namespace Engine.Tests.Audio;

/// <summary>An output that keeps what each voice was told.</summary>
public sealed class RecordingOutput : IAudioOutput
{
    public readonly Dictionary<int, (SoundClip Clip, float Volume, float Pitch, bool Loop, bool Stopped)> Voices = new();
    /// <summary>
    /// The id of the newest voice, 0 before the first. Ids count up from 1 and are not reused,
    /// which is what lets Last find its entry.
    /// </summary>
    private int m_next;

    public bool IsAvailable => true;

    public int StartVoice(SoundClip clip, float volume, float pitch, bool loop)
    {
        Voices[++m_next] = (clip, volume, pitch, loop, false);
        return m_next;
    }

    /// <summary>
    /// The old entry is read first, so an id that was never started throws and fails the test.
    /// </summary>
    public void SetVoice(int voice, float volume, float pitch) => Voices[voice] = Voices[voice] with { Volume = volume, Pitch = pitch };

    public void StopVoice(int voice) => Voices[voice] = Voices[voice] with { Stopped = true };

    public void Update()
    {
    }

    public (SoundClip Clip, float Volume, float Pitch, bool Loop, bool Stopped) Last => Voices[m_next];
}

public static class TestBank
{
    public static readonly SoundClip Short = new("short", new float[1000], 1000); // 1 s
    public static readonly SoundClip Other = new("other", new float[500], 1000);

    public static SoundBank Build()
    {
        var bank = new SoundBank("Test");
        bank.AddEvent("event:/SFX/Pop").AddVariant(Short);
        bank.AddEvent("event:/Music/Theme", AudioSystem.MusicBusPath).AddVariant(Short).Loop = true;
        bank.AddEvent("event:/Quack", AudioSystem.QuacksBusPath)
            .AddVariant(Short).AddVariant(Other)
            .PickVariantBy("QuackType")
            .BendPitchBy("QuackPitch", 12f);
        var hold = bank.AddEvent("event:/SFX/Hold");
        hold.AddVariant(Short);
        hold.Loop = true;
        hold.FadeOutSeconds = 0.5f;
        hold.Volume = 0.5f;
        bank.AddEvent("event:/SFX/Timer/Tick", "bus:/SFX/Timers").AddVariant(Short);
        bank.AddSnapshot("snapshot:/MuteTimers").Scale("bus:/SFX/Timers", 0f);
        return bank;
    }

    public static (AudioSystem Audio, RecordingOutput Output) Loaded()
    {
        var audio = new AudioSystem();
        var output = new RecordingOutput();
        audio.Output = output;
        audio.LoadBank(Build());
        // A tick of zero seconds completes the loading without moving time on.
        audio.Tick(0f);
        return (audio, output);
    }
}
