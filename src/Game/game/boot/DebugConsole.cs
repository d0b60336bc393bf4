#if DEBUG
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The debug builds' log panel over every view: it keeps the newest log lines from the start, and
/// <see cref="ConsoleViewer.ToggleConsole"/> shows or hides it (hidden at first).
/// </summary>
internal static class DebugConsole
{
    // Above every screen, popup and the tutorial.
    private const int SortingOrder = 30000;

    public static ConsoleViewer Build()
    {
        var root = ViewKit.RootObject("DebugConsole", SortingOrder);
        var panel = ViewKit.Area(root, "Panel", new Vector2(0f, 0.55f), Vector2.One);
        ViewKit.Panel(panel, new Color(0f, 0f, 0f, 0.75f));
        var text = ViewKit.Text(ViewKit.Area(panel.SceneObject, "Log", new Vector2(0.02f, 0.02f), new Vector2(0.98f, 0.98f)), 22, Color.White, TextAnchor.LowerLeft);
        panel.SceneObject.SetActive(false);
        var viewer = root.AddComponent<ConsoleViewer>();
        viewer.Panel = panel.SceneObject;
        viewer.LogText = TextTarget.For(text);
        return viewer;
    }
}
#endif
