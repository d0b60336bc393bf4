using System.Collections;
using System.Numerics;
using Engine;
using Tav;

namespace Tav.Desktop.Demo;

/// <summary>
/// The hatching road's views over the real colony: "egg", the popup of an incubating egg with both its
/// parents, and "reveal", the reveal screen after the first-run egg has been tapped open.
/// </summary>
internal static class HatchDemos
{
    public static DemoScenes.Demo Egg() => GameViewDemo.Create(
        "egg",
        "the egg popup of an incubating egg with its mother and father, the time left, the progress and skip bars and the skip offer",
        OpenEggPopup);

    public static DemoScenes.Demo Reveal() => GameViewDemo.Create(
        "reveal",
        "the reveal screen after the first-run egg was tapped open: the new duck in its spotlight, its name, description and traits",
        OpenReveal);

    public static DemoScenes.Demo FreeDuck() => GameViewDemo.Create(
        "freeduck",
        "the free common duck's popup: the basic duck on offer and its button",
        () => FlowManager.Instance!.Trigger(FreeDuckPopup.TriggerName, null));

    /// <summary>For looking at the family tree by hand: the reveal, then the tree of the new duck.</summary>
    public static DemoScenes.Demo FamilyTree() => GameViewDemo.Create(
        "familytree",
        "the reveal screen's family tree of a duck whose parents live in the colony",
        OpenFamilyTree);

    private static void OpenFamilyTree()
    {
        var context = GameContext.Instance!;
        var toys = context.ToyManager!;
        var mother = HatchFirstReady(toys);
        var father = HatchNow(toys, toys.SpawnEgg(Vector3.Zero, null, spawnReady: true));
        var egg = toys.SpawnEgg(Vector3.Zero, mother, spawnReady: true);
        egg.FatherDNA = father.DNA;
        FlowManager.Instance!.Trigger(DuckRevealScreen.TriggerName, new DuckRevealScreen.EnterParams { Egg = egg });
        context.StartRoutine(TapOpen(openTree: true));
    }

    private static void OpenEggPopup()
    {
        var context = GameContext.Instance!;
        var toys = context.ToyManager!;
        // Two basic ducks, the second a child of the first, then a Common egg of theirs 40 % through: its
        // time comes from its rarity and its parents' parts, so the picture is the same on every run.
        var first = HatchFirstReady(toys);
        var second = HatchNow(toys, toys.SpawnEgg(Vector3.Zero, first, spawnReady: true));
        var egg = toys.SpawnEgg(Vector3.Zero, second, spawnReady: false);
        egg.Initialize(DuckRarity.Common, false, second.DNA, first.DNA, shouldDestroyOnHatch: true);
        context.NestManager?.GetAvailableNest()?.AddEgg(egg);
        egg.SkipTime(egg.TotalIncubationTime * 0.4f);
        egg.OpenPopup();
    }

    private static void OpenReveal()
    {
        var context = GameContext.Instance!;
        var toys = context.ToyManager!;
        var egg = toys.EggList.Find(e => e.State == Tav.Egg.EggState.Ready);
        if (egg == null)
        {
            return;
        }
        FlowManager.Instance!.Trigger(DuckRevealScreen.TriggerName, new DuckRevealScreen.EnterParams { Egg = egg });
        context.StartRoutine(TapOpen(openTree: false));
    }

    private static IEnumerator TapOpen(bool openTree)
    {
        for (int frame = 0; frame < 120; frame++)
        {
            yield return null;
            if (FlowManager.Instance?.CurrentScreen is DuckRevealScreen screen && !FlowManager.Instance.IsTransitioning)
            {
                while (screen.DuckReference == null && screen.EggReference != null)
                {
                    screen.ShakeEgg();
                    yield return null;
                }
                if (openTree)
                {
                    screen.OpenParentPopup();
                }
                yield break;
            }
        }
    }

    private static DuckV2 HatchFirstReady(ToyManager toys) =>
        HatchNow(toys, toys.EggList.Find(e => e.State == Tav.Egg.EggState.Ready) ?? toys.SpawnEgg(Vector3.Zero, null, spawnReady: true));

    private static DuckV2 HatchNow(ToyManager toys, Tav.Egg egg)
    {
        if (toys.HeadPool.BaseTrait is { } head && toys.BodyPool.BaseTrait is { } body && toys.WingPool.BaseTrait is { } wing)
        {
            egg.OverrideDna = new[] { head, body, wing };
        }
        DuckV2? hatched = null;
        void Catch(DuckV2 duck, Tav.Egg? from)
        {
            if (from == egg)
            {
                hatched = duck;
            }
        }
        toys.OnDuckSpawned += Catch;
        egg.Hatch();
        toys.OnDuckSpawned -= Catch;
        return hatched!;
    }
}
