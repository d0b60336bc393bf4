/*
 * Builds the setting for the achievement cases: a colony, a database of chosen definitions, a stub
 * platform and the tracker under test. The constructor clears static state before creating
 * anything, and Dispose puts the platform factory and list back. Cases call Start to run the frame
 * in which the tracker makes its platform, then raise colony events and read Progress, Unlocks or
 * the platform's reports.
 */
using Corvel.Achievements;
using Corvel.Achievements.Data;
using Corvel.Achievements.Platforms;
using Corvel.Core;
using Engine;
using Game.Tests.Colony;
using Tav;
using Tav.Achievements;

namespace Game.Tests.Achievements;

/// <summary>
/// The colony test world with the achievement tracker, a database given by the case (the packaged
/// one when none) and the stub platform. The tracker starts at the first frame.
/// </summary>
internal sealed class AchievementTestWorld : IDisposable
{
    public AchievementTestWorld(params AchievementDatabase.AchievementData[] definitions)
        : this(null, definitions)
    {
    }

    public AchievementTestWorld(ColonyContent? content, AchievementDatabase.AchievementData[] definitions)
    {
        SingletonSlots.ResetAllForTests();
        ColonySeam.Reset();
        AchievementDatabase.ResetPlatformListForTests();
        // The factory must be replaced before the first frame, since the tracker asks for its
        // platform when it starts and Platform casts the result to the stub.
        AchievementPlatformFactory.SetForTests(static () => new StubAchievementPlatform());
        Colony = new ColonyTestWorld(content, strictRandom: false);
        if (definitions.Length > 0)
        {
            // Without definitions this is skipped, which leaves the packaged database in use.
            AchievementManager.Instance.Database = new AchievementDatabase(definitions);
        }
        Tracker = new SceneObject("Achievements").AddComponent<TavAchievementManager>();
    }

    public ColonyTestWorld Colony { get; }

    public TavAchievementManager Tracker { get; }

    public CapturingLogSink Log => Colony.Host.Log!;

    /// <summary>The platform the tracker made when it started.</summary>
    public StubAchievementPlatform Platform => (StubAchievementPlatform)Tracker.Platform!;

    public void Start() => Colony.Host.Step();

    public int Progress(string id) => Tracker.GetAchievementState(id).CurrentProgress;

    public static AchievementDatabase.AchievementData Def(string id, AchievementRequirements type, int value)
        => new(id, type.ToString(), value, googlePlayId: "gp_" + id);

    /// <summary>
    /// Trait ids are built from slot and rarity, such as "hRare", so two ducks with equal rarities
    /// carry the same trait ids.
    /// </summary>
    public DuckDNA Duck(DuckRarity head, DuckRarity body, DuckRarity wing) => new()
    {
        HeadTrait = TestContent.Trait("h" + head, head),
        BodyTrait = TestContent.Trait("b" + body, body),
        WingTrait = TestContent.Trait("w" + wing, wing),
    };

    public IEnumerable<Dictionary<string, object>> Unlocks()
        => Colony.Events.Named("Progress").Where(e => (string)e["Subject"] == "Cheevos");

    public void Dispose()
    {
        Colony.Dispose();
        AchievementPlatformFactory.ResetForTests();
        AchievementDatabase.ResetPlatformListForTests();
    }
}
