using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Analytics;

/// <summary>
/// The analytics hub, a component whose object also carries the analytics storage. Every event
/// goes through it to each provider in list order, after the segmentation providers have added
/// their attributes; a failing segmentation provider or provider is logged and skipped. Delivery is
/// synchronous on the main thread, except that events carrying device or advertising identifiers
/// wait for the player's answer on them (<see cref="SetIdentifierConsent"/>).
/// Lifecycle: waking takes the storage of its object (adding the key-value one when the object has
/// none), creates the session and the built-in segmentation providers and appends them after any
/// registered earlier; it does not register itself (the first <see cref="BaseSingleton{T}.Instance"/>
/// finds it) and lives as long as its scene. Focus changes pause and resume the session and every
/// provider; quitting sends what still waits for an answer, without identifiers, then pauses the
/// session as a focus loss would.
/// </summary>
public sealed class Analytics : Singleton<Analytics>
{
    // Set by tests and tools: when given, every hub uses these providers instead of its scene's.
    private static AnalyticsProvider[]? s_providerOverride;

    // Off in tests of a hub object without storage.
    private static bool s_addsMissingStorage = true;

    private readonly List<AnalyticsProvider> m_providers = new() { new LogAnalyticsProvider() };
    private readonly List<ICommonSegmentationProvider> m_commonSegmentationProviders = new();
    private readonly IdentifierHold m_hold = new();
    private readonly List<AnalyticEvent> m_released = new();
    private AnalyticsSession? m_session;

    public static event Action<AnalyticsSession.State>? SessionStateChanged;

    public IReadOnlyList<AnalyticsProvider> Providers => s_providerOverride ?? (IReadOnlyList<AnalyticsProvider>)m_providers;

    public IAnalyticsStorage? Storage { get; private set; }

    public AnalyticsSession Session => m_session ??= new AnalyticsSession(Storage);

    public PurchaseAnalytics? PurchaseAnalytics { get; private set; }

    public IdentifierConsent IdentifierConsent => m_hold.Consent;

    /// <summary>Events waiting for the answer on identifiers.</summary>
    public int HeldEventCount => m_hold.HeldCount;

    /// <summary>The scene's provider list, in order (scene data).</summary>
    public void SetProviders(params AnalyticsProvider[] providers)
    {
        m_providers.Clear();
        m_providers.AddRange(providers);
    }

    /// <summary>Makes every hub send to these providers, whatever its scene says (tests and tools).</summary>
    public static void ConfigureProviders(params AnalyticsProvider[] providers) => s_providerOverride = providers;

    public static AnalyticEvent Event(string name, bool addCommonSegmentationParams) => new(name, addCommonSegmentationParams);

    /// <summary>Appends a segmentation provider; registering one twice makes it run twice.</summary>
    public static void RegisterSegmentationProvider(ICommonSegmentationProvider provider)
        => Hub("register a segmentation provider")?.m_commonSegmentationProviders.Add(provider);

    public static void RemoveSegmentationProvider(ICommonSegmentationProvider? provider)
    {
        if (provider != null && Exists)
        {
            Instance.m_commonSegmentationProviders.Remove(provider);
        }
    }

    public static void Send(AnalyticEvent analyticEvent) => Hub("send " + analyticEvent.Name)?.SendEvent(analyticEvent);

    public static void ResumeSession() => Hub("resume the session")?.ResumeSessions();

    public static void PauseSession() => Hub("pause the session")?.PauseSessions();

    /// <summary>Gives every provider the user id; a provider that refuses is logged and the rest still get it.</summary>
    public static void SetUserID(string id)
    {
        var hub = Hub("set the user id");
        if (hub == null)
        {
            return;
        }
        var providers = hub.Providers;
        for (int i = 0; i < providers.Count; i++)
        {
            var provider = providers[i];
            if (provider == null)
            {
                continue;
            }
            try
            {
                provider.SetUserID(id);
            }
            catch (Exception e)
            {
                Log.Error(LogID.ANALYTICS, "[Analytics] Could not set the user id with provider " + e);
            }
        }
    }

    /// <summary>
    /// The player's answer on device and advertising identifiers (from the consent gate). Events held
    /// for it go out now, without identifiers when refused.
    /// </summary>
    public static void SetIdentifierConsent(IdentifierConsent consent)
    {
        var hub = Hub("set the identifier consent");
        if (hub == null)
        {
            return;
        }
        hub.m_hold.SetConsent(consent, hub.m_released);
        hub.DeliverReleased();
    }

    /// <summary>Makes the session ready: from now on it follows focus, writes its record and segments events.</summary>
    public void BootFlowComplete(DateTime? overrideCohortDate) => Session.Boot(overrideCohortDate);

    protected override void OnCreated()
    {
        // Replaces the singleton base's waking: the hub does not register itself or survive scene loads.
        Storage = GetComponent<IAnalyticsStorage>() ?? (s_addsMissingStorage ? AddComponent<KVSAnalyticsStorage>() : null);
        m_session = new AnalyticsSession(Storage);
        PurchaseAnalytics = new PurchaseAnalytics(Storage);
        m_commonSegmentationProviders.Add(m_session);
        m_commonSegmentationProviders.Add(PurchaseAnalytics);
        m_commonSegmentationProviders.Add(new SystemSegmentationProvider());
        m_session.OnSessionStateChange += OnSessionStateChange;
    }

    protected override void OnDestroyed()
    {
        if (m_session != null)
        {
            m_session.OnSessionStateChange -= OnSessionStateChange;
        }
        base.OnDestroyed();
    }

    protected override void OnFocus(bool focused)
    {
        if (focused)
        {
            ResumeSessions();
        }
        else
        {
            PauseSessions();
        }
    }

    protected override void OnQuit()
    {
        m_hold.ReleaseStripped(m_released);
        DeliverReleased();
        // A desktop window closes without losing focus first: without this pause the session
        // record is never written, and every start would count as the first session.
        PauseSessions();
    }

    private static Analytics? Hub(string what)
    {
        if (World.Current == null)
        {
            Log.Warning(LogID.ANALYTICS, "No analytics hub without a running world: could not {0}.", what);
            return null;
        }
        return Instance;
    }

    private static void OnSessionStateChange(AnalyticsSession.State state) => SessionStateChanged?.Invoke(state);

    private void SendEvent(AnalyticEvent analyticEvent)
    {
        if (analyticEvent.IncludeCommonSegmentation)
        {
            // The list is re-read every step: a provider may register another while it runs.
            for (int i = 0; i < m_commonSegmentationProviders.Count; i++)
            {
                var provider = m_commonSegmentationProviders[i];
                if (provider == null)
                {
                    continue;
                }
                try
                {
                    provider.AttachCommonSegmentationParams(analyticEvent);
                }
                catch (Exception e)
                {
                    Log.Error(LogID.ANALYTICS, "[Analytics] Could not attach segmentation provider parameters to AnalyticEvent " + e);
                }
            }
        }
        bool passes = m_hold.TryPass(analyticEvent, m_released);
        DeliverReleased();
        if (passes)
        {
            Deliver(analyticEvent);
        }
    }

    private void DeliverReleased()
    {
        for (int i = 0; i < m_released.Count; i++)
        {
            Deliver(m_released[i]);
        }
        m_released.Clear();
    }

    private void Deliver(AnalyticEvent analyticEvent)
    {
        var providers = Providers;
        for (int i = 0; i < providers.Count; i++)
        {
            var provider = providers[i];
            if (provider == null)
            {
                continue;
            }
            try
            {
                provider.Send(analyticEvent);
            }
            catch (Exception e)
            {
                Log.Error(LogID.ANALYTICS, "[Analytics] Could not send AnalyticEvent with provider " + e);
            }
        }
    }

    // A provider failing to pause or resume is logged; the others still follow the focus.
    private void ResumeSessions()
    {
        Session.Resume();
        var providers = Providers;
        for (int i = 0; i < providers.Count; i++)
        {
            try
            {
                providers[i]?.ResumeSession();
            }
            catch (Exception e)
            {
                Log.Error(LogID.ANALYTICS, "[Analytics] Could not resume the session of provider " + e);
            }
        }
    }

    private void PauseSessions()
    {
        Session.Pause();
        var providers = Providers;
        for (int i = 0; i < providers.Count; i++)
        {
            try
            {
                providers[i]?.PauseSession();
            }
            catch (Exception e)
            {
                Log.Error(LogID.ANALYTICS, "[Analytics] Could not pause the session of provider " + e);
            }
        }
    }

    /// <summary>Whether a hub waking on an object without storage adds the key-value one (tests turn it off).</summary>
    internal static bool AddsMissingStorage
    {
        get => s_addsMissingStorage;
        set => s_addsMissingStorage = value;
    }

    /// <summary>Makes hubs send to their scene's providers again.</summary>
    internal static void UseSceneProviders() => s_providerOverride = null;

    /// <summary>Forgets the hub, the provider override, the cached analytics values and histories, as a new process (tests).</summary>
    internal static void Reset()
    {
        ForgetInstanceForTests();
        s_providerOverride = null;
        s_addsMissingStorage = true;
        SessionStateChanged = null;
        AAnalyticsStorage.ClearCacheForTests();
        CTAAnalytics.ResetForTests();
    }
}
