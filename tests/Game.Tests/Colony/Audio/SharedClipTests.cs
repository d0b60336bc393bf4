/*
 * Checks that SynthBank shares clips by name: a clip is made once, whether it is asked for ahead,
 * by a bank or by several threads together. Each test counts the calls to its own factory. Names
 * are fresh GUIDs, since shared clips outlive the bank that asked for them.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony.Audio;

public sealed class SharedClipTests
{
    private static SoundClip Tone(string name) => new(name, new float[] { 0f, 0.5f, -0.5f, 0f }, 8000);

    // A bank of one event whose clip has a name of its own, so no other test shares it.
    private static Func<SoundBank> OneClipBank(string clip, Func<SoundClip> make) => () =>
    {
        var bank = new SoundBank("shared-" + clip);
        SynthBank.OneShot(bank, "event:/Test/" + clip, clip, make, 1f);
        return bank;
    };

    [Fact]
    public void AClipMadeAheadIsTheOneTheBankPlaysLaterAndIsMadeOnce()
    {
        string name = Guid.NewGuid().ToString("N");
        int made = 0;
        var build = OneClipBank(name, () =>
        {
            Interlocked.Increment(ref made);
            return Tone(name);
        });

        SynthBank.MakeAhead(build);
        Assert.Equal(1, made);

        var audio = new AudioSystem();
        // This second build gives a new bank with the same clip name, so the count staying at 1
        // shows the clip was reused.
        audio.LoadBank(build());
        audio.Tick(0f);
        var instance = audio.CreateInstance("event:/Test/" + name);
        instance.Start();
        Assert.Equal(name, instance.Clip!.Name);
        Assert.Equal(1, made);
    }

    [Fact]
    public void AClipAskedForOnManyThreadsAtOnceIsMadeOnceForAll()
    {
        string name = Guid.NewGuid().ToString("N");
        int made = 0;
        var get = SynthBank.Shared(name, () =>
        {
            // Interlocked, because a broken share would run this factory on several threads and a
            // plain increment could lose calls.
            Interlocked.Increment(ref made);
            Thread.Sleep(20); // the others ask while it is being made
            return Tone(name);
        });
        var clips = new SoundClip[8];
        Parallel.For(0, clips.Length, new ParallelOptions { MaxDegreeOfParallelism = clips.Length }, i => clips[i] = get());
        Assert.Equal(1, made);
        Assert.All(clips, c => Assert.Same(clips[0], c));
    }

    [Fact]
    public void AClipThatFailedAheadIsTriedAgainWhenItIsNeeded()
    {
        string name = Guid.NewGuid().ToString("N");
        int tries = 0;
        var build = OneClipBank(name, () => ++tries == 1 ? throw new InvalidOperationException("no sound") : Tone(name));

        SynthBank.MakeAhead(build); // the failure is kept for the bank to report, not thrown here
        // This factory throws if it is ever run, so getting a clip proves that the one registered
        // first under the name was retried: try 1 failed ahead, try 2 succeeds here.
        var clip = SynthBank.Shared(name, () => throw new InvalidOperationException("not this one"))();
        Assert.Equal(name, clip.Name);
        Assert.Equal(2, tries);
    }
}
