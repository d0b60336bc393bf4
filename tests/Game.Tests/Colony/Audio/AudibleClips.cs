using Engine;

namespace Game.Tests.Colony.Audio;

/// <summary>Plays one event of a bank in a fresh middleware and checks that its clip is a real, audible sound.</summary>
internal static class AudibleClips
{
    public static (AudioSystem Audio, SoundInstance Instance) Play(SoundBank bank, string path, float maxSeconds)
    {
        var audio = new AudioSystem();
        audio.LoadBank(bank);
        audio.Tick(0f);
        var instance = audio.CreateInstance(path);
        instance.Start();
        var clip = instance.Clip!;
        Assert.True(clip.Duration > 0.02f && clip.Duration < maxSeconds, $"{path} lasts {clip.Duration} s");
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak is > 0.1f and <= 1f, $"{path} peaks at {peak}");
        Assert.DoesNotContain(clip.Samples, s => !float.IsFinite(s));
        return (audio, instance);
    }
}
