/*
 * Tracks a full-screen ad through its states, which Advertising.GetInterstitial reads to find a
 * ready one; a provider's subclass overrides Show.
 */
namespace Corvel.Advertising;

/// <summary>A full-screen ad between screens. The base never shows; reaching <see cref="AdState.Finished"/> is announced.</summary>
public class Interstitial
{
    private AdState m_state = AdState.Invalid;

    public enum AdState
    {
        Invalid = 0,
        Loading = 1,
        Ready = 2,
        Showing = 3,
        Shown = 4,
        Finished = 5,
    }

    public event Action<Interstitial>? Finished;

    public string? PlacementId { get; set; }

    public string? Provider { get; set; }

    public string? Error { get; set; }

    public bool Clicked { get; protected set; }

    public bool TestAd { get; set; }

    public AdState State
    {
        get => m_state;
        // The state is stored before the event is raised, so handlers already read Finished.
        // Assigning Finished twice raises the event twice.
        set
        {
            m_state = value;
            if (value == AdState.Finished)
            {
                Finished?.Invoke(this);
            }
        }
    }

    public virtual bool Show() => false;

    public virtual void OnClicked() => Clicked = true;

    public virtual void Destroy()
    {
    }
}
