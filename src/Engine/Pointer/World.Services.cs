namespace Engine;

public sealed partial class World
{
    private SceneObject? m_servicesObject;
    private ServiceTicker? m_serviceTicker;

    /// <summary>
    /// Makes sure the hidden object that ticks the pointer router and the audio system exists.
    /// It lives in the persistent scene and runs before every other component's update.
    /// </summary>
    internal void EnsureServiceTicker()
    {
        if (EngineObject.Alive(m_serviceTicker) && EngineObject.Alive(m_servicesObject))
        {
            return;
        }
        if (Current != this)
        {
            return; // objects are made in the current world only
        }
        if (!EngineObject.Alive(m_servicesObject))
        {
            m_servicesObject = new SceneObject("[Engine services]") { Hidden = true };
            m_servicesObject.KeepAcrossScenes();
        }
        m_serviceTicker = m_servicesObject!.GetComponent<ServiceTicker>() ?? m_servicesObject.AddComponent<ServiceTicker>();
    }
}

/// <summary>Per-frame work of the engine's own services: pointer routing first, then audio.</summary>
[ExecutionOrder(int.MinValue)]
internal sealed class ServiceTicker : Component
{
    protected internal override void OnUpdate()
    {
        var world = SceneObject.World;
        world.Pointer.Dispatch();
        world.AudioIfCreated?.Tick(world.TimeState.UnscaledDeltaTime);
    }
}
