using System.Collections;
using System.Globalization;
using Engine;

namespace Corvel.UI;

/// <summary>
/// Shows the measured frame rate as "30.00 fps" in the label on its object (a canvas label, a rich-text
/// label or any other <see cref="ITextTarget"/>, found when it wakes),
/// once per <see cref="UpdateFrequency"/> seconds of real time (not the game's scaled time). Measures
/// while enabled; disabling stops it.
/// </summary>
public class FPSCounter : Component
{
    private const float MinimumFrequency = 0.01f;

    private float m_updateFrequency = 0.5f;
    private ITextTarget? m_text;

    /// <summary>The measuring period in seconds; values below 0.01 (or not finite) count as 0.01.</summary>
    public float UpdateFrequency
    {
        get => m_updateFrequency;
        set => m_updateFrequency = value;
    }

    /// <summary>Whether its object is active.</summary>
    public bool IsEnabled => SceneObject.ActiveSelf;

    /// <summary>The text last shown (empty until the first period ends).</summary>
    public string DisplayedText { get; private set; } = string.Empty;

    public void ToggleDisplay(bool value) => SceneObject.SetActive(value);

    protected override void OnWake() => m_text = TextTarget.Find(SceneObject);

    protected override void OnEnabled() => StartRoutine(Measure());

    protected override void OnDisabled() => StopAllRoutines();

    private double Now => SceneObject.World.TimeState.RealTimeSinceStartup;

    private IEnumerator Measure()
    {
        double f = float.IsFinite(m_updateFrequency) ? Math.Max(MinimumFrequency, m_updateFrequency) : MinimumFrequency;
        double last = Now;
        double now = last;
        double next = last + f;
        int frames = 0;
        while (true)
        {
            yield return null;
            frames++;
            now = Now;
            if (now < next)
            {
                continue;
            }
            double elapsed = now - last;
            if (elapsed > 0)
            {
                Show(frames / elapsed);
            }
            // Skip whole periods a long frame passed over; a frame landing exactly on the boundary still starts the next one.
            next += f * Math.Max(1.0, Math.Ceiling((now - next) / f));
            last = now;
            frames = 0;
        }
    }

    private void Show(double fps)
    {
        DisplayedText = string.Format(CultureInfo.InvariantCulture, "{0:f2} fps", fps);
        if (m_text != null)
        {
            m_text.Text = DisplayedText;
        }
    }
}
