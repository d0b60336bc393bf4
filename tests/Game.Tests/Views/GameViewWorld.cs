using System.Numerics;
using Engine;
using Game.Tests.Colony.Living;
using Tav;

namespace Game.Tests.Views;

/// <summary>
/// The game booted headless on the main screen (540 × 960), with every address the game opens
/// recorded instead of reaching a browser. Views open through their triggers.
/// </summary>
internal sealed class GameViewWorld : IDisposable
{
    private readonly Func<Uri, bool> m_previousOpener = AppInfo.UrlOpener;

    public GameViewWorld(bool firstVisit = false)
    {
        Colony = new LivingColonyWorld(firstVisit: firstVisit).Started();
        AppInfo.UrlOpener = uri =>
        {
            Opened.Add(uri.AbsoluteUri);
            return true;
        };
        Assert.True(Host.StepUntil(() => Flow.CurrentScreen is MainScreen && !Flow.IsTransitioning, 60));
    }

    public LivingColonyWorld Colony { get; }

    public HeadlessHost Host => Colony.Host;

    public FlowManager Flow => FlowManager.Instance!;

    public List<string> Opened { get; } = new();

    public string? CurrentViewName => Flow.CurrentView?.ViewDefinition.ViewName;

    /// <summary>Fires the trigger and steps until the view named <paramref name="viewName"/> is on top.</summary>
    public T Open<T>(string trigger, string viewName) where T : UIView
    {
        Flow.Trigger(trigger, null);
        Assert.True(Host.StepUntil(() => CurrentViewName == viewName && !Flow.IsTransitioning, 60), "the view " + viewName + " never opened");
        Host.Step();
        return (T)Flow.CurrentView!;
    }

    /// <summary>A press and release at the centre of a view's part, as a player taps it.</summary>
    public void Tap(Component part) => Host.Click(part);

    /// <summary>The one component of the kind on the view's object named <paramref name="name"/>.</summary>
    public static T Part<T>(Component view, string name) where T : Component
    {
        var all = new List<T>();
        Collect(view.SceneObject, name, all);
        return Assert.Single(all);
    }

    private static void Collect<T>(SceneObject obj, string name, List<T> found) where T : Component
    {
        if (obj.Name == name && obj.GetComponent<T>() is { } component)
        {
            found.Add(component);
        }
        foreach (var child in obj.Children)
        {
            Collect(child, name, found);
        }
    }

    public void Dispose()
    {
        AppInfo.UrlOpener = m_previousOpener;
        Colony.Dispose();
    }
}
