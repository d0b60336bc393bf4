using System.Globalization;
using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The egg popup's incubation panel: the time left and two bars, the progress so far and how far a
/// skip would take it. It redraws once per displayed second. Time below zero (after a skip larger than
/// what was left, until the colony notices) counts as none left.
/// </summary>
public sealed partial class EggPopupUIIncubation : Component
{
    private Egg? m_egg;
    private int m_previousIntValue;
    private float m_originalTime;
    private float m_barWidth;
    private float m_skipBarWidth;

    public Egg? Egg => m_egg;

    /// <summary>The whole seconds last drawn.</summary>
    public int PreviousIntValue => m_previousIntValue;

    /// <summary>The panel's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    protected override void OnWake() => MeasureFills();

    protected override void OnUpdate()
    {
        if (EngineObject.Alive(m_egg))
        {
            UpdateUI(m_egg!.IncubationTime);
        }
    }

    public void Initialize(Egg egg, float totalTime)
    {
        m_egg = egg;
        m_originalTime = totalTime;
        // Another egg may have been drawn last with the same whole seconds.
        m_previousIntValue = 0;
        UpdateUI(egg.IncubationTime);
    }

    public void UpdateUI(float time)
    {
        time = MathF.Max(0f, time);
        int whole = (int)MathF.Ceiling(time);
        if (whole == m_previousIntValue)
        {
            return;
        }
        UpdateTimerText(time);
        UpdateFill(time);
        UpdateSkipFill(time);
        m_previousIntValue = whole;
    }

    public void UpdateTimerText(float time)
    {
        Parts.Timer.text = FormatTime(time);
    }

    /// <summary>"01h 02m 06s", "05m 00s" or "09s" from the whole seconds left (rounded up); the formats are not translated.</summary>
    public static string FormatTime(float time)
    {
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, time));
        int h = seconds / 3600;
        int m = seconds / 60 % 60;
        int s = seconds % 60;
        if (h > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}h {1:00}m {2:00}s", h, m, s);
        }
        if (m > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}m {1:00}s", m, s);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:00}s", s);
    }

    /// <summary>The progress fill: empty with the whole time left, full with none.</summary>
    public void UpdateFill(float time)
    {
        if (m_originalTime < 0.001f)
        {
            return;
        }
        Parts.Fill.OffsetMax = new Vector2(m_barWidth * (time / m_originalTime), Parts.Fill.OffsetMax.Y);
    }

    /// <summary>The skip fill: where the egg would be after a skip; full when a skip would finish it.</summary>
    public void UpdateSkipFill(float time)
    {
        if (m_originalTime < 0.001f)
        {
            return;
        }
        float skip = GameContext.Instance?.ToyManager?.Parameters.IVISkipTime ?? 0f;
        float v = Math.Clamp(time - skip, 0f, m_originalTime);
        Parts.SkipFill.OffsetMax = new Vector2(m_skipBarWidth * (v / m_originalTime), Parts.SkipFill.OffsetMax.Y);
    }

    // The fills are measured at their full widths, before either is drawn shorter.
    private void MeasureFills()
    {
        m_barWidth = -Parts.Fill.Rect.Width;
        m_skipBarWidth = -Parts.SkipFill.Rect.Width;
    }
}
