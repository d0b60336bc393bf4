using Corvel.Core;
using Corvel.Core.Logging;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Sets the drag threshold of the event system on its object from a physical distance, so a press
/// must move about as far on every screen before it drags: <see cref="DragThresholdInInches"/> times
/// the screen's dots per inch, in whole pixels. Follows the app's resolution changes. A screen that
/// reports no density (0, as desktops can) is taken at <see cref="FallbackDpi"/>, and the threshold is
/// never below one pixel, so that a press without movement stays a press.
/// </summary>
public class DPIDragThreshold : Component
{
    public const float FallbackDpi = 160f;

    private float m_dragThresholdInInches = 0.125f;
    private Action? m_onResolutionChanged;

    public float DragThresholdInInches
    {
        get => m_dragThresholdInInches;
        set
        {
            m_dragThresholdInInches = value;
            UpdateDragThreshold();
        }
    }

    /// <summary>The threshold in pixels for a density and a distance.</summary>
    public static int ThresholdFor(float dpi, float inches)
    {
        float density = float.IsFinite(dpi) && dpi > 0f ? dpi : FallbackDpi;
        float pixels = float.IsFinite(inches) ? density * inches : 0f;
        return Math.Max(1, (int)Math.Clamp(pixels, 0f, int.MaxValue));
    }

    public void UpdateDragThreshold()
    {
        var eventSystem = GetComponent<EventSystem>();
        if (eventSystem != null)
        {
            eventSystem.PixelDragThreshold = ThresholdFor(ScreenUtils.DPI, m_dragThresholdInInches);
        }
    }

    protected override void OnWake()
    {
        if (GetComponent<EventSystem>() == null)
        {
            Log.Warning(LogID.UI, "DPIDragThreshold on {0} has no event system beside it and changes nothing.", SceneObject.Name);
        }
        UpdateDragThreshold();
        ScreenUtils.OnScreenResolutionChanged += m_onResolutionChanged ??= UpdateDragThreshold;
    }

    protected override void OnDestroyed()
    {
        if (m_onResolutionChanged != null)
        {
            ScreenUtils.OnScreenResolutionChanged -= m_onResolutionChanged;
        }
    }
}
