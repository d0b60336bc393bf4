using System.Collections;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Storage;
using Engine;
using Tav;

namespace Profile;

/// <summary>
/// Decides when to ask the player to rate the game: it counts the high-rarity parts of hatched
/// ducks and, when the player comes back from the reveal screen to the main screen with enough of
/// them, opens the rate popup one frame later. At most three prompts, at rising totals, and never
/// again once the player has answered.
/// </summary>
public sealed class RateGameManager : Singleton<RateGameManager>
{
    public const string HatchCountKey = "RateGameEggHatchCount";
    public const string LastPromptKey = "LastRateGame";
    public const string BlockedKey = "RateGameBlocked";
    public const string PopupTrigger = "GoToRateGamePopup";
    public const string MainScene = "MainScene";
    public const string RevealScene = "DuckRevealScreen";

    internal DuckRarity m_partRarity = DuckRarity.Epic;
    internal int[] m_requiredCountsForShow = { 60, 120, 240 };
    private FlowManager? m_flow;
    private Action<UIViewDefinition?, UIViewDefinition>? m_screenChanged;
    private Action? m_flowInitialised;
    private bool m_subscribed;

    /// <summary>Never prompt again; the popup calls it once the player rated or gave feedback.</summary>
    public void BlockFuturePrompts()
    {
        KeyValueStorage.SetValue(BlockedKey, true);
        KeyValueStorage.Flush();
    }

    /// <summary>Opens the rate-the-game page in the system browser.</summary>
    public void ShowNativeRateGame() => AppInfo.OpenUrl(Links.RateGame());

    /// <summary>Starts the prompt without the thresholds.</summary>
    public void TriggerRateGame() => StartRoutine(PromptRoutine());

    public void OnRateGameShown()
    {
        KeyValueStorage.SetValue(LastPromptKey, StoredCounters.GetInt(LastPromptKey, -1) + 1);
        KeyValueStorage.Flush();
    }

    /// <summary>Parts of the genome at or above the counted rarity (Common &lt; … &lt; Exotic &lt; Cursed).</summary>
    internal int CountedParts(DuckDNA child)
        => Counts(child.HeadTrait) + Counts(child.BodyTrait) + Counts(child.WingTrait);

    internal void OnEggHatched(DuckDNA child)
    {
        int n = CountedParts(child);
        // Reaches the file with the next flush.
        KeyValueStorage.SetValue(HatchCountKey, StoredCounters.GetInt(HatchCountKey, 0) + n);
    }

    internal void OnChangeScreenEnd(string? previousScene, string? newScene)
    {
        if (previousScene == null || newScene == null || newScene != MainScene || previousScene != RevealScene
            || StoredCounters.GetBool(BlockedKey, false))
        {
            return;
        }
        int next = StoredCounters.GetInt(LastPromptKey, -1) + 1;
        if (next < 0 || next >= m_requiredCountsForShow.Length)
        {
            return;
        }
        if (StoredCounters.GetInt(HatchCountKey, 0) >= m_requiredCountsForShow[next])
        {
            StartRoutine(PromptRoutine());
        }
    }

    protected override void OnStart()
    {
        ColonySeam.EggHatched += OnEggHatched;
        m_subscribed = true;
        if (!AttachToFlow())
        {
            // The flow manager may come with a later scene.
            m_flowInitialised = () => AttachToFlow();
            FlowManager.OnInitialised += m_flowInitialised;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_subscribed)
        {
            ColonySeam.EggHatched -= OnEggHatched;
            m_subscribed = false;
        }
        if (m_flowInitialised != null)
        {
            FlowManager.OnInitialised -= m_flowInitialised;
            m_flowInitialised = null;
        }
        if (m_flow != null && m_screenChanged != null)
        {
            m_flow.OnChangeScreenEnd -= m_screenChanged;
        }
        m_flow = null;
        base.OnDestroyed();
    }

    private bool AttachToFlow()
    {
        var flow = FlowManager.Instance;
        if (!EngineObject.Alive(flow) || flow == m_flow)
        {
            return EngineObject.Alive(flow);
        }
        m_screenChanged ??= (previous, next) => OnChangeScreenEnd(previous?.SceneName, next?.SceneName);
        if (EngineObject.Alive(m_flow))
        {
            m_flow!.OnChangeScreenEnd -= m_screenChanged;
        }
        m_flow = flow;
        flow!.OnChangeScreenEnd += m_screenChanged;
        return true;
    }

    private IEnumerator PromptRoutine()
    {
        yield return null;
        var flow = FlowManager.Instance;
        if (!EngineObject.Alive(flow))
        {
            Log.Warning(Tav.LogID.COLONY, "Trigger " + PopupTrigger + " fired with no effect: there is no flow manager");
            yield break;
        }
        flow!.Trigger(PopupTrigger, null);
        OnRateGameShown();
    }

    private int Counts(VisualTrait? trait) => trait != null && trait.Rarity >= m_partRarity ? 1 : 0;
}
