namespace Corvel.Advertising;

/// <summary>
/// A rewarded video. Moving it to <see cref="AdState.Showing"/> or a lower state forgets an earlier
/// reward outcome; <see cref="AdState.Shown"/> and <see cref="AdState.Finished"/> keep it. The base never shows.
/// </summary>
public class Video
{
    private AdState m_state;

    public Video()
    {
        State = AdState.Invalid;
    }

    public enum AdState
    {
        Invalid = 0,
        Loading = 1,
        Ready = 2,
        Showing = 3,
        Shown = 4,
        Finished = 5,
    }

    public enum RewardState
    {
        Undetermined = 0,
        Skipped = 1,
        Reward = 2,
    }

    public event Action<Video>? Rewarded;

    public string? PlacementId { get; set; }

    public string? Provider { get; set; }

    public string? Error { get; set; }

    public bool TestAd { get; set; }

    public RewardState RewardUserState { get; protected set; }

    public bool AwardUser => RewardUserState == RewardState.Reward;

    public virtual AdState State
    {
        get => m_state;
        set
        {
            m_state = value;
            OnStateChanged();
        }
    }

    public virtual bool Show() => false;

    /// <summary>The service's outcome: skipped, or watched to the reward.</summary>
    public virtual void Skipped(bool didSkip)
    {
        RewardUserState = didSkip ? RewardState.Skipped : RewardState.Reward;
        Rewarded?.Invoke(this);
    }

    public virtual void Destroy() => State = AdState.Invalid;

    public void OnStateChanged()
    {
        if (State <= AdState.Showing)
        {
            RewardUserState = RewardState.Undetermined;
        }
    }
}
