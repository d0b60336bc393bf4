using System.Collections.Concurrent;
using Engine;

namespace Tav;

/// <summary>
/// What the game's synthesised banks share: loading a bank once per world, and clips made once per
/// process under their names, shared by every world and bank that asks for them. Clips may be made
/// ahead on worker threads (<see cref="MakeAhead"/>); a clip asked for while it is being made waits
/// for that one clip only.
/// </summary>
public static class SynthBank
{
    private static readonly ConcurrentDictionary<string, SharedClip> s_clips = new(StringComparer.Ordinal);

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
    public static Func<SoundClip> Shared(string name, Func<SoundClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        var shared = s_clips.GetOrAdd(name, static (_, m) => new SharedClip(m), make);
        return shared.Get;
    }

    /// <summary>
    /// Makes every clip of the banks <paramref name="builds"/> make, side by side on worker threads,
    /// so a world loading those banks later finds them made (with any other clip already named). A clip
    /// that cannot be made is left for its bank to report when it loads.
    /// </summary>
    public static void MakeAhead(params Func<SoundBank>[] builds)
    {
        // Building a bank names its clips; the clips named so far are then made.
        foreach (var build in builds)
        {
            build();
        }
        Parallel.ForEach(s_clips.Values, static clip => clip.TryMake());
    }

    private sealed class SharedClip
    {
        private readonly Func<SoundClip> m_make;
        private readonly object m_lock = new();
        private volatile SoundClip? m_clip;

        public SharedClip(Func<SoundClip> make)
        {
            m_make = make;
        }

        public SoundClip Get()
        {
            if (m_clip is { } made)
            {
                return made;
            }
            lock (m_lock)
            {
                // A failed making is tried again by the next caller, which reports it in its turn.
                return m_clip ??= m_make();
            }
        }

        public void TryMake()
        {
            try
            {
                Get();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reported by the bank that plays it, when it loads.
            }
        }
    }
}
