using System.Collections;
using Engine;

namespace Tav;

/// <summary>
/// The reward popup behind every free offer: it grants the placement's reward as soon as it is entered,
/// saves the game and closes itself a moment later. It shows nothing of its own.
/// <para>
/// Whatever held the colony paused or the sound silenced before it opened (a full-screen view under it)
/// keeps holding it after it closes: the popup puts back the state it found instead of resuming blindly.
/// </para>
/// </summary>
public sealed partial class FakeIVIPopup : UIPopup
{
    public const string ViewName = "FakeIVIPopup";
    public const string SceneName = "FakeIVIPopup";
    public const string TriggerName = "GoToFakeIVIPopup";

    /// <summary>How long the popup stays before closing itself, in seconds.</summary>
    public const float CloseDelay = 0.01f;

    /// <summary>What to grant: the egg (skip, upgrade) or the duck (clone), the placement and the offer's record.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public Egg? Egg { get; set; }

        public DuckV2? Duck { get; set; }

        public string Placement { get; set; } = string.Empty;

        public CtaEvent? Event { get; set; }
    }

    private Egg? m_egg;
    private EnterParams? m_params;
    private Routine? m_closing;
    private bool m_holdsColonyState;
    private bool m_wasPaused;
    private bool m_wasMuted;

    /// <summary>The record of the last entry.</summary>
    public EnterParams? Params => m_params;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        m_params = viewEnterParams as EnterParams;
        m_egg = m_params?.Egg;
        RememberColonyState();
        Reward();
        StopRoutine(m_closing);
        m_closing = StartRoutine(CloseSoon());
    }

    /// <summary>Grants the reward of the entry's placement, then saves the game (for every placement).</summary>
    public void Reward()
    {
        var context = GameContext.Instance;
        switch (m_params?.Placement)
        {
            case AdvertisingPlacements.HATCH_SKIP_IVI:
                if (EngineObject.Alive(m_egg) && context?.ToyManager is { } toys)
                {
                    m_egg!.SkipTime(toys.Parameters.IVISkipTime);
                }
                break;
            case AdvertisingPlacements.EGG_UPGRADE_IVI:
                if (EngineObject.Alive(m_egg))
                {
                    m_egg!.UpgradeRarity();
                }
                break;
            case AdvertisingPlacements.CLONE_IVI:
                if (EngineObject.Alive(m_params.Duck))
                {
                    m_params.Duck!.LayCloneEgg();
                }
                break;
            case AdvertisingPlacements.SPAWN_COMMON_DUCK:
                SpawnCommonDuckIvi.WasRewarded = true;
                break;
        }
        context?.PlayerProfile?.Save();
    }

    /// <summary>Closes the popup and gives back the colony's pause and the sound it found.</summary>
    public void Close()
    {
        m_closing = null;
        var flow = FlowManager.Instance;
        if (flow != null && flow.GetTopMostPopup() == this)
        {
            ClosePopup();
        }
        RestoreColonyState();
    }

    public override void OnViewExit()
    {
        base.OnViewExit();
        // Closed by something else first (a screen change closes every popup): the state still goes back.
        RestoreColonyState();
    }

    private IEnumerator CloseSoon()
    {
        yield return new WaitSeconds(CloseDelay);
        // A popup opened over this one in the meantime is not the one to close.
        var flow = FlowManager.Instance;
        while (flow != null && flow.GetTopMostPopup() != this && flow.PopupStack.Contains(this))
        {
            yield return null;
        }
        Close();
    }

    private void RememberColonyState()
    {
        if (m_holdsColonyState)
        {
            return;
        }
        m_wasPaused = GameContext.Instance?.ToyManager?.IsPaused ?? false;
        m_wasMuted = SceneObject.World.Audio.MasterBus.Volume <= 0f;
        m_holdsColonyState = true;
    }

    private void RestoreColonyState()
    {
        if (!m_holdsColonyState)
        {
            return;
        }
        m_holdsColonyState = false;
        var context = GameContext.Instance;
        context?.ToyManager?.Pause(m_wasPaused);
        context?.AudioManager?.TempMuteAll(m_wasMuted);
    }
}
