/*
 * Tests when the rating prompt appears: hatches raise a stored count, and a return from the reveal
 * screen to the main screen fires the popup trigger once the count has reached the next threshold.
 * The constructor builds a flow with both screens, listens for that trigger and adds the manager.
 * Most tests report screen changes to the manager directly, while the last one goes through the
 * flow itself. Static state is reset before and after each test, because the store, seam and
 * singletons are shared by the process.
 */
using Corvel.Core;
using Corvel.Core.Storage;
using Corvel.FlatFlowManager;
using Engine;
using Game.Tests.Colony;
using Game.Tests.Flow;
using Profile;
using Tav;

namespace Game.Tests.Account;

public sealed class RatePromptTests : IDisposable
{
    private readonly FlowWorld m_flow;
    private readonly HeadlessHost m_host;
    private readonly RateGameManager m_rate;
    /// <summary>
    /// The frame is kept beside the name so that a test can check the delay of the prompt as well
    /// as its number.
    /// </summary>
    private readonly List<(string Trigger, int Frame)> m_fired = new();

    public RatePromptTests()
    {
        SingletonSlots.ResetAllForTests();
        ColonySeam.Reset();
        // The game's scene names for the main and the reveal screen, beside the flow test views.
        m_flow = new FlowWorld(d =>
        {
            d.m_screens.Add(FlowWorld.Screen("Reveal", RateGameManager.RevealScene, "A"));
            d.m_screens.Add(FlowWorld.Screen("Main", RateGameManager.MainScene, "A"));
            d.m_globalTriggers.Add(new UIViewTrigger("GoReveal", "Reveal"));
            d.m_globalTriggers.Add(new UIViewTrigger("GoMain", "Main"));
        });
        m_flow.Register(RateGameManager.RevealScene, () => new SceneObject("RevealRoot").AddComponent<RecordingScreen>());
        m_flow.Register(RateGameManager.MainScene, () => new SceneObject("MainRoot").AddComponent<RecordingScreen>());
        m_flow.Booted();
        m_host = m_flow.Host;
        KeyValueStorage.Existing?.Dispose();
        // Other triggers, such as those that change the screen, pass through here too and must not
        // count as prompts.
        m_flow.Flow.OnTrigger += (name, _) =>
        {
            if (name == RateGameManager.PopupTrigger)
            {
                m_fired.Add((name, GameTime.FrameCount));
            }
        };
        m_rate = new SceneObject("Rate").AddComponent<RateGameManager>();
        m_host.Step();
    }

    public void Dispose()
    {
        // The store is closed while the host that owns its data directory still exists.
        KeyValueStorage.Existing?.Dispose();
        ColonySeam.Reset();
        m_flow.Dispose();
        SingletonSlots.ResetAllForTests();
    }

    /// <summary>
    /// Rare stays below the line, while Epic, Legendary, Exotic and Cursed count. Two equal hatches
    /// show that the count adds up: the rows end at 4, 0 and 6.
    /// </summary>
    [Theory]
    [InlineData(DuckRarity.Epic, DuckRarity.Legendary, DuckRarity.Common, 2)]
    [InlineData(DuckRarity.Rare, DuckRarity.Rare, DuckRarity.Common, 0)]
    [InlineData(DuckRarity.Cursed, DuckRarity.Exotic, DuckRarity.Epic, 3)]
    public void AHatchCountsThePartsOfEpicOrAbove(DuckRarity head, DuckRarity body, DuckRarity wing, int expected)
    {
        Hatch(head, body, wing);
        Hatch(head, body, wing);
        Assert.Equal(2 * expected, (int)KeyValueStorage.GetValue(RateGameManager.HatchCountKey, 0));
    }

    [Fact]
    public void PromptsComeAtSixtyOneHundredTwentyAndTwoHundredFortyInTotal()
    {
        // One short of the first threshold, so nothing may fire.
        SetCount(59);
        Assert.Equal(0, ReturnFromReveal());

        SetCount(60);
        m_fired.Clear();
        // With a frame count of 10 here, the change is reported at 11 and the trigger comes at 12.
        // The prompt therefore waits for the frame after the screen change and isn't fired from
        // inside the call.
        int changedAt = GameTime.FrameCount;
        m_host.Step();
        m_rate.OnChangeScreenEnd(RateGameManager.RevealScene, RateGameManager.MainScene);
        Assert.Empty(m_fired);
        m_host.Step();
        Assert.Equal(new[] { (RateGameManager.PopupTrigger, changedAt + 2) }, m_fired);
        // The stored value is the index of the last threshold used, counted from zero; the default
        // of -1 would show that nothing was stored.
        Assert.Equal(0, (int)KeyValueStorage.GetValue(RateGameManager.LastPromptKey, -1));

        // The count is still 60, but that threshold is used up, so a second return stays quiet.
        Assert.Equal(0, ReturnFromReveal());
        SetCount(120);
        Assert.Equal(1, ReturnFromReveal());
        SetCount(240);
        Assert.Equal(1, ReturnFromReveal());
        // After the third prompt no count brings another, and the index stays at 2.
        SetCount(10_000);
        Assert.Equal(0, ReturnFromReveal());
        Assert.Equal(2, (int)KeyValueStorage.GetValue(RateGameManager.LastPromptKey, -1));
    }

    [Theory]
    [InlineData("MainScene", "MainScene")]
    [InlineData("CollectionScreen", "MainScene")]
    [InlineData("DuckRevealScreen", "DuckRevealScreen")]
    [InlineData(null, "MainScene")]
    public void OnlyTheReturnFromTheRevealScreenPrompts(string? previous, string? next)
    {
        // 500 is above the first threshold, so the count can't be the reason that nothing fires.
        SetCount(500);
        m_rate.OnChangeScreenEnd(previous, next);
        m_host.StepFrames(3);
        Assert.Empty(m_fired);
    }

    [Fact]
    public void ABlockedPromptNeverComesAgainAndTheBlockIsFlushed()
    {
        SetCount(500);
        m_rate.BlockFuturePrompts();
        Assert.Equal(0, ReturnFromReveal());
        // Closing the store makes the next read open it again from its files, so the block must
        // have reached the disk.
        KeyValueStorage.Instance.Dispose();
        Assert.True((bool)KeyValueStorage.GetValue(RateGameManager.BlockedKey, false));
    }

    [Fact]
    public void RatingOpensTheRateLinkInTheBrowser()
    {
        var opened = new List<Uri>();
        var previous = AppInfo.UrlOpener;
        AppInfo.UrlOpener = uri =>
        {
            opened.Add(uri);
            return true;
        };
        try
        {
            m_rate.ShowNativeRateGame();
        }
        finally
        {
            // The opener is static, so it is put back even when the call throws.
            AppInfo.UrlOpener = previous;
        }
        Assert.Equal(new[] { new Uri(Links.RateGame()) }, opened);
    }

    /// <summary>
    /// The egg itself is fixed at Common, so the counts the tests expect come from the three
    /// traits.
    /// </summary>
    private void Hatch(DuckRarity head, DuckRarity body, DuckRarity wing)
        => ColonySeam.RaiseHatch(new DuckDNA
        {
            HeadTrait = TestContent.Trait("h", head),
            BodyTrait = TestContent.Trait("b", body),
            WingTrait = TestContent.Trait("w", wing),
        }, new HatchedEgg(DuckRarity.Common, false));

    private static void SetCount(int count) => KeyValueStorage.SetValue(RateGameManager.HatchCountKey, count);

    /// <summary>
    /// Returns the number of prompts from one reported return. Three frames pass, though the prompt
    /// needs one, so that a repeated trigger would be caught as well.
    /// </summary>
    private int ReturnFromReveal()
    {
        m_fired.Clear();
        m_rate.OnChangeScreenEnd(RateGameManager.RevealScene, RateGameManager.MainScene);
        m_host.StepFrames(3);
        return m_fired.Count;
    }

    [Fact]
    public void AScreenChangeOfTheFlowFromTheRevealToTheMainScreenPrompts()
    {
        SetCount(60);
        m_flow.Fire("GoReveal");
        // Going to the reveal screen must not prompt; the way back does.
        Assert.Empty(m_fired);
        m_flow.Fire("GoMain");
        m_host.StepFrames(2);
        Assert.Single(m_fired);
        // The warning shows that the trigger reached the flow, which has nothing to open for it
        // here.
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "Trigger GoToRateGamePopup fired with no effect"));
    }
}
