namespace Engine.UI;

/// <summary>The canvas layer added to a world: made on first use, then run by the world's frame.</summary>
public static class WorldCanvases
{
    private static readonly Func<World, CanvasSystem> s_create = static w => new CanvasSystem(w);

    extension(World world)
    {
        /// <summary>The canvas user interface of this world, made on first use.</summary>
        public CanvasSystem Canvases => world.GetOrAddSystem(s_create);

        /// <summary>The canvas user interface if something made it already (asking never makes one).</summary>
        internal CanvasSystem? CanvasesIfCreated => world.GetSystem<CanvasSystem>();
    }
}
