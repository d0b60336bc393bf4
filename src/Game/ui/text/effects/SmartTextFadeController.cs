/*
 * Moves the fade effect's offset over time in a routine. Showing runs from 0 to the effect's fully
 * visible offset, and hiding runs from there to 1; either call first stops the running fade and
 * starts from its own end of the range. IsFading reports whether a routine handle is stored, so
 * each way out of the routine must clear it.
 */
using System.Collections;
using Engine;

namespace Corvel.UI;

/// <summary>Animates a <see cref="SmartTextFadeFX"/>: shows or hides the text over time. At most one fade runs.</summary>
public sealed class SmartTextFadeController : Component
{
    public enum TimingMode
    {
        CharactersPerSecond = 0,
        CompleteInSeconds = 1,
    }

    private SmartTextFadeFX? m_fadeFX;
    private Routine? m_runningRoutine;

    public TimingMode ShowTimingMode { get; set; } = TimingMode.CharactersPerSecond;

    public TimingMode HideTimingMode { get; set; } = TimingMode.CharactersPerSecond;

    public float ShowTiming { get; set; } = 5;

    public float HideTiming { get; set; } = 5;

    public bool UseTimeScale { get; set; } = true;

    public SmartTextFadeFX? FadeFX
    {
        // Looked up on first use; when there is no such component, the fade methods stop any
        // running fade and return.
        get => m_fadeFX ??= GetComponent<SmartTextFadeFX>();
        set => m_fadeFX = value;
    }

    public bool IsFading => m_runningRoutine != null;

    public void ShowFade()
    {
        Stop();
        if (FadeFX is not { } fx)
        {
            return;
        }
        fx.FadeOffset = 0;
        m_runningRoutine = StartRoutine(FadeRoutine(ShowTimingMode, ShowTiming, fx.FullyVisibleOffset));
    }

    public void HideFade()
    {
        Stop();
        if (FadeFX is not { } fx)
        {
            return;
        }
        fx.FadeOffset = fx.FullyVisibleOffset;
        m_runningRoutine = StartRoutine(FadeRoutine(HideTimingMode, HideTiming, 1));
    }

    public void StopFade(bool showAllText)
    {
        Stop();
        if (FadeFX is not { } fx)
        {
            return;
        }
        fx.FadeOffset = showAllText ? fx.FullyVisibleOffset : 0;
        fx.Refresh();
    }

    private void Stop()
    {
        if (m_runningRoutine != null)
        {
            StopRoutine(m_runningRoutine);
            m_runningRoutine = null;
        }
    }

    private float Now => UseTimeScale ? GameTime.Time : GameTime.UnscaledTime;

    public IEnumerator FadeRoutine(TimingMode timingMode, float timing, float targetFadeOffset)
    {
        // Waiting first lets the caller store the handle before a fade of zero duration can clear
        // it. The character count and start time are read only after the wait.
        yield return WaitEndOfFrame.Instance;
        SmartTextFadeFX? fx = FadeFX;
        if (fx == null)
        {
            m_runningRoutine = null;
            yield break;
        }
        float start = Now;
        // A timing of 0 or less (or an empty label) completes at once instead of dividing by zero.
        float duration = timingMode == TimingMode.CompleteInSeconds ? timing : (timing > 0 ? fx.CharacterCount / timing : 0);
        float startOffset = fx.FadeOffset;
        while (duration > 0 && Now < start + duration)
        {
            // With 20 characters at 5 per second the fade lasts 4 seconds; going from 0 to 0.5,
            // the offset after 1 second is 0.125.
            fx.FadeOffset = startOffset + ((Now - start) / duration) * (targetFadeOffset - startOffset);
            // Hands the new range to the materials, so the mesh need not be rebuilt for each step.
            fx.Refresh();
            yield return null;
        }
        // A hidden text rests at the start of the next reveal.
        fx.FadeOffset = targetFadeOffset >= 1 ? 0 : targetFadeOffset;
        fx.Refresh();
        m_runningRoutine = null;
    }
}
