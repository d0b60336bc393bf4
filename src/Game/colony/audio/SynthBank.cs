using Engine;

namespace Tav;

/// <summary>
/// What the game's synthesised banks share: loading a bank once per world, and clips made once per
/// process under their names, shared by every world and bank that asks for them.
/// </summary>
public static class SynthBank
{
    private static readonly Dictionary<string, SoundClip> s_clips = new(StringComparer.Ordinal);

    /// <summary>Loads the bank <paramref name="build"/> makes into the middleware unless one named <paramref name="name"/> is loaded or loading already.</summary>
    public static void EnsureLoaded(AudioSystem audio, string name, Func<SoundBank> build)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (!audio.IsBankLoaded(name))
        {
            audio.LoadBank(build());
        }
    }

    /// <summary>A one-shot event at <paramref name="path"/> playing the shared clip <paramref name="clip"/>.</summary>
    public static void OneShot(SoundBank bank, string path, string clip, Func<SoundClip> make, float volume, string bus = AudioSystem.SfxBusPath)
    {
        bank.AddEvent(path, bus).AddVariant(Shared(clip, make)).Volume = volume;
    }

    /// <summary>The clip named <paramref name="name"/>, made by <paramref name="make"/> the first time any bank plays it.</summary>
    public static Func<SoundClip> Shared(string name, Func<SoundClip> make) => () =>
    {
        lock (s_clips)
        {
            if (!s_clips.TryGetValue(name, out var clip))
            {
                clip = make();
                s_clips[name] = clip;
            }
            return clip;
        }
    };
}
