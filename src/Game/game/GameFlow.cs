using Corvel.Core.Logging;
using Corvel.FlatFlowManager;
using Engine;

namespace Tav;

/// <summary>The game's flow data and the registration of its views' scenes.</summary>
public static class GameFlow
{
    public const string DefinitionsPath = "flow/FlowDefinitions";

    /// <summary>The authored flow definitions; empty ones, with an error, when the file is missing or unreadable.</summary>
    public static FlowDefinitions Definitions
    {
        get
        {
            var definitions = Resources.Load<FlowDefinitions>(DefinitionsPath);
            if (definitions == null)
            {
                Log.Error(Corvel.FlatFlowManager.LogID.FLOW_SYSTEM, "The flow definitions '" + DefinitionsPath + "' could not be loaded; no view can be reached");
                return new FlowDefinitions();
            }
            return definitions;
        }
    }

    /// <summary>Registers the scene of every view of the views table but the main scene, which the composition root registers.</summary>
    public static void RegisterScenes()
    {
        foreach (var view in GameViews.All)
        {
            view.Register?.Invoke();
        }
    }
}
