using System.Collections;
using Engine;

namespace Tav;

/// <summary>
/// The popup the consent gate shows while it fetches the player's consent status: it takes every press
/// at once, but shows its dimmed screen, turning loading mark and line of text only when the wait has
/// lasted <see cref="ShowAfterSeconds"/> of real time, so a quick fetch passes unseen behind the start
/// cover instead of flashing a screen. Opened and closed by the gate.
/// </summary>
public sealed partial class LoadingPopup : UIPopup
{
    public const string ViewName = "LoadingPopup";
    public const string SceneName = "LoadingPopup";

    /// <summary>Dots around the loading mark, fading from the leading one.</summary>
    public const int SpinnerDots = 8;

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    /// <summary>How long a wait goes unseen before the popup shows itself.</summary>
    public const float ShowAfterSeconds = 1f;

    private Routine? m_reveal;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        Parts.Look.SetActive(false);
        if (m_reveal != null)
        {
            StopRoutine(m_reveal);
        }
        m_reveal = StartRoutine(ShowWhenTheWaitIsLong());
    }

    private IEnumerator ShowWhenTheWaitIsLong()
    {
        float start = GameTime.RealTimeSinceStartup;
        while (GameTime.RealTimeSinceStartup - start < ShowAfterSeconds)
        {
            yield return null;
        }
        Parts.Look.SetActive(true);
        m_reveal = null;
    }
}
