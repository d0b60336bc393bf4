using System.Numerics;
using Engine;
using Tav.Achievements;

namespace Tav.Desktop.Demo;

/// <summary>
/// The collection book over the running colony: a few ducks are hatched into the meadow (so some
/// parts are seen and a set is begun) and the book opens, on its parts tab or, for the achievements
/// demonstration, turned to the achievements list once open.
/// </summary>
public static class BookDemo
{
    public const string BookName = "book";
    public const string AchievementsName = "achievements";
    public const string StatsName = "stats";

    /// <summary>Frames the book is left to settle before it turns to another tab.</summary>
    private const int SettleFrames = 10;

    private static readonly (string Head, string Body, string Wing)[] s_ducks =
    {
        ("head_c1", "body_c1", "wing_c1"),
        ("head_c2", "body_c2", "wing_c2"),
        ("head_r1", "body_c3", "wing_r2"),
        ("head_e1", "body_r1", "wing_c4"),
    };

    public static DemoScenes.Demo CreateBook() => GameViewDemo.Create(
        BookName,
        "the collection book on its parts tab: parts by rarity, the seen ones in colour and the others as silhouettes",
        () => Open(tab: 0));

    public static DemoScenes.Demo CreateAchievements() => GameViewDemo.Create(
        AchievementsName,
        "the collection book turned to its achievements: a row per kind with its tier badges and the next tier to reach",
        () => Open(tab: 2));

    public static DemoScenes.Demo CreateStats() => GameViewDemo.Create(
        StatsName,
        "the collection book turned to its statistics: the colony's counts, one row each",
        () => Open(tab: 3));

    private static void Open(int tab)
    {
        var toys = GameContext.Instance!.ToyManager!;
        float x = -2f;
        foreach (var (head, body, wing) in s_ducks)
        {
            var dna = new DuckDNA
            {
                HeadTrait = toys.GetTrait(PartType.Head, head),
                BodyTrait = toys.GetTrait(PartType.Body, body),
                WingTrait = toys.GetTrait(PartType.Wing, wing),
                Weight = 10,
            };
            toys.SpawnDuck(null, null, DuckRarity.Common, new Vector3(x, -1f, 0f), null, dna);
            x += 1.3f;
        }
        if (TavAchievementManager.Exists)
        {
            TavAchievementManager.Instance.IncrementProgressForType(AchievementRequirements.HatchEggs, 12);
        }
        new SceneObject("BookDemoDriver").AddComponent<Driver>().Tab = tab;
        FlowManager.Instance!.Trigger(GrimoirePopup.OpenTrigger, null);
    }

    /// <summary>Turns the open book to the demonstration's tab once it has settled.</summary>
    private sealed class Driver : Component
    {
        private int m_settled;

        public int Tab { get; set; }

        protected override void OnUpdate()
        {
            var flow = FlowManager.Instance;
            if (flow == null || flow.IsTransitioning || flow.CurrentView is not GrimoirePopup book)
            {
                m_settled = 0;
                return;
            }
            if (++m_settled < SettleFrames)
            {
                return;
            }
            if (GrimoirePopup.LastTab != Tab)
            {
                book.OnTabSelected(Tab);
            }
            Enabled = false;
        }
    }
}
