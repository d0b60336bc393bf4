using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Tests.Views;
using Tav;

namespace Game.Tests.Flow;

/// <summary>Opening and closing a view, again and again, leaves nothing of it behind in the running game.</summary>
public sealed class ClosedViewsTests
{
    private const int Visits = 100;

    // The main screen is the base every view closes back to, and the loading screen has no way in.
    private static readonly string[] s_notOpened = { MainScreen.ViewName, LoadingScreen.ViewName };

    public static TheoryData<string> Views()
    {
        var data = new TheoryData<string>();
        foreach (var view in GameViews.All.Where(v => !s_notOpened.Contains(v.ViewName)))
        {
            data.Add(view.ViewName);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryViewOfTheTableLeavesTheSceneAsItFoundItOnceClosed(string viewName)
    {
        using var world = new GameViewWorld();
        var entry = GameViews.All.Single(v => v.ViewName == viewName);
        Func<ViewEnterParams?> enter = Enter(world, viewName);
        VisitsLeaveNothing(world, () => world.Flow.Trigger(entry.Triggers[0], enter()), viewName);
    }

    [Fact]
    public void TheColonyListOverAFullColonyLeavesNoRowBehind()
    {
        using var world = new GameViewWorld();
        var colony = world.Colony;
        while (!colony.Toys.IsColonyFull())
        {
            colony.Duck(-2f + (0.1f * colony.Toys.DuckList.Count), -1.5f);
        }
        world.Host.Step();
        VisitsLeaveNothing(world, () => world.Flow.Trigger(ColonyListPopup.EnterTrigger, null), ColonyListPopup.ViewName);
    }

    private static void VisitsLeaveNothing(GameViewWorld world, Action open, string viewName)
    {
        // The first visits load the view's scene and warm what it keeps between visits.
        Visit(world, open, viewName, byBackKey: true);
        Visit(world, open, viewName, byBackKey: false);

        // Some parts are built once, on the visit that first needs them (a label's first inline picture, a
        // tutorial card): the second half of the visits must leave the objects as the first half did.
        var gone = new List<WeakReference>();
        List<string> before = new();
        for (int i = 0; i < Visits; i++)
        {
            if (i == Visits / 2)
            {
                before = LiveObjects(world.Host.World);
            }
            // What the last visits built is noted; whatever of it is destroyed by the end must be collectable.
            Visit(world, open, viewName, byBackKey: i % 2 == 0, i >= Visits - 3 ? gone : null);
        }

        var after = LiveObjects(world.Host.World);
        var added = after.GroupBy(n => n).Select(g => (g.Key, g.Count() - before.Count(b => b == g.Key))).Where(d => d.Item2 != 0).ToList();
        Assert.True(added.Count == 0 && before.Count == after.Count, viewName + " changes the live objects: " + string.Join(", ", added.Select(a => a.Key + " " + a.Item2)));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = gone.Select(r => r.Target).OfType<EngineObject>().Where(o => o.IsDestroyed).Select(o => o.GetType().Name).Distinct().ToList();
        Assert.True(kept.Count == 0, viewName + " keeps destroyed objects reachable: " + string.Join(", ", kept));
    }

    /// <summary>Opens the view, notes every object of the loaded scenes, then closes it by the back key or by the flow.</summary>
    private static void Visit(GameViewWorld world, Action open, string viewName, bool byBackKey, List<WeakReference>? seen = null)
    {
        var flow = world.Flow;
        var host = world.Host;
        bool entered = false;
        void Entered(UIView? previous, UIView view) => entered |= view.ViewDefinition.ViewName == viewName;
        flow.OnViewEnterEvent += Entered;
        open();
        Assert.True(host.StepUntil(() => entered && !flow.IsTransitioning, 120), viewName + " never opened");
        flow.OnViewEnterEvent -= Entered;
        host.StepFrames(3);
        if (seen != null)
        {
            Note(host.World, seen);
        }
        // A tutorial card that came up on its own (the colony reached a count) holds the back key until tapped away.
        var card = Tav.Tutorial.TavTutorialView.Instance;
        if (card.IsShowing)
        {
            host.Advance(Tav.Tutorial.TavTutorialView.ContinueDelay);
            card.OnClicked();
            host.Step();
        }
        // A view that closes itself, or that the back key leaves alone, closes through the flow.
        // (The reveal screen's back key waits for the egg to be opened.)
        byBackKey &= flow.CurrentView?.ViewDefinition.BackButtonBehaviour != UIViewDefinition.BackBehaviour.None && viewName != DuckRevealScreen.ViewName;
        if (world.CurrentViewName != viewName)
        {
        }
        else if (byBackKey)
        {
            host.World.Input.PressBack();
        }
        else if (flow.GetTopMostPopup() != null)
        {
            flow.CloseAllPopups(suppressFocusRegained: false);
        }
        else
        {
            flow.Trigger(DuckRevealScreen.MainScreenTrigger, null);
        }
        bool closed = host.StepUntil(() => flow.CurrentView is MainScreen && !flow.IsTransitioning, 120);
        Assert.True(closed, viewName + " did not close (" + (byBackKey ? "back key" : "flow") + "), " + world.CurrentViewName + " is on top");
        host.StepFrames(3);
    }

    /// <summary>The names of the live objects of the loaded scenes, one per object.</summary>
    private static List<string> LiveObjects(World world)
    {
        var names = new List<string>();
        foreach (var scene in world.LoadedScenes.Append(world.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                Add(root, scene.Name);
            }
        }
        return names;

        void Add(SceneObject obj, string path)
        {
            // Ducks lay eggs and eggs hatch while the views come and go: the colony's own life is not the views'.
            if (obj.GetComponent<Egg>() != null || obj.GetComponent<DuckV2>() != null)
            {
                return;
            }
            path += "/" + obj.Name;
            if (!obj.IsDestroyed)
            {
                names.Add(path);
            }
            foreach (var child in obj.Children)
            {
                Add(child, path);
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Note(World world, List<WeakReference> seen)
    {
        var components = new List<Component>();
        foreach (var scene in world.LoadedScenes.Append(world.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                Walk(root);
            }
        }

        void Walk(SceneObject obj)
        {
            seen.Add(new WeakReference(obj));
            components.Clear();
            obj.GetComponents(components);
            foreach (var c in components)
            {
                seen.Add(new WeakReference(c));
            }
            foreach (var child in obj.Children)
            {
                Walk(child);
            }
        }
    }

    /// <summary>What each view is entered with: the egg, duck or set it shows, made fresh for each visit where it is used up.</summary>
    internal static Func<ViewEnterParams?> Enter(GameViewWorld world, string viewName)
    {
        var colony = world.Colony;
        var toys = colony.Toys;
        switch (viewName)
        {
            case var _ when viewName == DuckInfoPopup.ViewName || viewName == ShareDuckScreen.ViewName:
                {
                    var duck = colony.Duck(0f, -1.5f);
                    return viewName == DuckInfoPopup.ViewName
                        ? () => new DuckInfoPopup.EnterParams { Duck = duck }
                        : () => new ShareDuckScreen.EnterParams { Duck = duck };
                }
            case var _ when viewName == EggHatchInfoPopup.ViewName:
                {
                    var egg = toys.SpawnEgg(Vector3.Zero, null, spawnReady: false);
                    return () => new EggHatchInfoPopup.EnterParams { Egg = egg };
                }
            case var _ when viewName == DuckRevealScreen.ViewName:
                return () => new DuckRevealScreen.EnterParams { Egg = toys.SpawnEgg(Vector3.Zero, null, spawnReady: true) };
            case var _ when viewName == FakeIVIPopup.ViewName:
                {
                    var duck = colony.Duck(0f, -1.5f);
                    return () => new FakeIVIPopup.EnterParams { Duck = duck };
                }
            case var _ when viewName == SetInfoPopup.ViewName:
                {
                    var set = colony.Context.CollectionManager!.SetDatabase.Sets[0];
                    return () => new SetInfoPopup.EnterParams { Set = set };
                }
            default:
                return () => null;
        }
    }
}
