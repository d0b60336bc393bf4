using Engine;

namespace Tav;

public sealed partial class AudioManager
{
    /// <summary>
    /// Plays the duck's quack, its voice and pitch taken from the genome. Each kind (ordinary, or
    /// falling into the hole) sounds once at a time: a new quack cuts off the previous one of its
    /// kind, but an ordinary quack never cuts off a hole quack.
    /// </summary>
    public void PlayQuack(DuckDNA dna, bool hole)
    {
        ArgumentNullException.ThrowIfNull(dna);
        ref SoundInstance? held = ref hole ? ref m_quackHoleInstance : ref m_quackMainInstance;
        if (held != null)
        {
            held.Stop(SoundStop.Immediate);
            held.Release();
        }
        var quack = Middleware.CreateInstance(hole ? m_quackHoleEvent : m_quackMainEvent);
        quack.SetParameter(ColonySounds.QuackTypeParameter, dna.QuackType);
        quack.SetParameter(ColonySounds.QuackPitchParameter, dna.QuackPitch);
        quack.Start();
        held = quack;
    }
}
