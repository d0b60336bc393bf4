using Engine;

namespace Tav;

// A desktop process can die without any notification (a crash, a power cut), and then only what was
// saved survives. Saving now and then, when the colony changed, bounds that loss.
public sealed partial class PlayerProfile
{
    /// <summary>Seconds of real time between saves of a changed colony; 0 (the default) saves only on the usual occasions.</summary>
    public static float PeriodicSaveSeconds { get; set; }

    [Engine.NotCopied] private float m_sinceSave;

    protected override void OnUpdate()
    {
        float interval = PeriodicSaveSeconds;
        if (interval <= 0f)
        {
            return;
        }
        m_sinceSave += GameTime.UnscaledDeltaTime;
        if (m_sinceSave < interval)
        {
            return;
        }
        m_sinceSave = 0f;
        if (ShouldAutoSave() && HasUnsavedChanges())
        {
            Save();
        }
    }
}
