using Corvel.Core.Logging;

namespace Tav;

// SEAM, waiting for the screen flow: the flow manager's end-of-screen-change notification and its
// triggers are not built yet. The rate prompt reaches the flow only through here; once the flow
// manager lands, ScreenChangeEnded is wired to FlowManager.OnChangeScreenEnd (with the two
// definitions' scene names) and Trigger to FlowManager.Trigger, and this class goes away.
internal static class FlowSeam
{
    /// <summary>A screen change ended: the previous and the new screen's scene names (none when a screen is missing).</summary>
    public static event Action<string?, string?>? ScreenChangeEnded;

    /// <summary>Fires a flow trigger without enter parameters.</summary>
    public static Action<string> Trigger { get; set; } = static name => Log.Warning(LogID.COLONY, "Trigger " + name + " fired with no effect");

    public static void RaiseScreenChangeEnded(string? previousScene, string? newScene) => ScreenChangeEnded?.Invoke(previousScene, newScene);

    /// <summary>Nothing subscribed and triggers only logged (tests).</summary>
    public static void Reset()
    {
        ScreenChangeEnded = null;
        Trigger = static name => Log.Warning(LogID.COLONY, "Trigger " + name + " fired with no effect");
    }
}
