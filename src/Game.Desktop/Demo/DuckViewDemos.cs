using System.Numerics;
using Engine;
using Tav;

namespace Tav.Desktop.Demo;

/// <summary>The colony list and the duck popup, each over a colony seeded with a few known ducks.</summary>
internal static class DuckViewDemos
{
    // (head, body, wing): a tall-necked legendary head first, then a mix of rarities.
    private static readonly (string Head, string Body, string Wing)[] s_ducks =
    {
        ("head_l3", "body_e1", "wing_r2"),
        ("head_c2", "body_c1", "wing_c3"),
        ("head_r1", "body_r3", "wing_e2"),
        ("head_x1", "body_l1", "wing_x1"),
        ("head_e2", "body_c4", "wing_l1"),
    };

    public static DemoScenes.Demo ColonyList() => GameViewDemo.Create(
        "colonylist",
        "the colony list over five seeded ducks: pictures (a tall neck among them), names, traits and tick boxes, the count over the cap and the sacrifice button",
        () =>
        {
            var ducks = Seed();
            ducks[1].DuckName = "Sir <b>Quacks</b>";
            FlowManager.Instance?.Trigger(ColonyListPopup.EnterTrigger, null);
        });

    public static DemoScenes.Demo DuckInfo() => GameViewDemo.Create(
        "duckinfo",
        "the duck popup for a seeded tall-necked duck, expanded to show its description and traits, with the clone offer",
        () =>
        {
            var ducks = Seed();
            var duck = ducks[0];
            FillNests(ducks[1]);
            var flow = FlowManager.Instance;
            if (flow == null)
            {
                return;
            }
            void Expand(UIPopup popup)
            {
                flow.OnLaunchPopupEnd -= Expand;
                (popup as DuckInfoPopup)?.OnExpand();
            }
            flow.OnLaunchPopupEnd += Expand;
            flow.Trigger(DuckInfoPopup.EnterTrigger, new DuckInfoPopup.EnterParams { Duck = duck });
        });

    /// <summary>
    /// An egg in every free nest: no duck goes off to lay, so the shown duck stays free and its clone
    /// offer shows however long the demonstration runs.
    /// </summary>
    private static void FillNests(DuckV2 mother)
    {
        var context = GameContext.Instance!;
        foreach (var nest in context.NestManager!.Nests)
        {
            if (nest.IsAvailable())
            {
                nest.AddEgg(context.ToyManager!.SpawnEgg(nest.NestLayingPosition.Transform.Position, mother, spawnReady: false));
            }
        }
    }

    private static List<DuckV2> Seed()
    {
        var toys = GameContext.Instance!.ToyManager!;
        var made = new List<DuckV2>();
        for (int i = 0; i < s_ducks.Length; i++)
        {
            var (head, body, wing) = s_ducks[i];
            var dna = new DuckDNA
            {
                HeadTrait = toys.GetTrait(PartType.Head, head),
                BodyTrait = toys.GetTrait(PartType.Body, body),
                WingTrait = toys.GetTrait(PartType.Wing, wing),
                Weight = 18 + (7 * i),
                DescriptionIndex1 = i,
                DescriptionIndex2 = i + 3,
            };
            made.Add(toys.SpawnDuck(null, null, DuckRarity.Common, new Vector3(-1.5f + (0.75f * i), -1f, 0f), null, dna));
        }
        return made;
    }
}
