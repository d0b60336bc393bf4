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

/// <summary>
/// The canvas part of a draw back end: a back end that can draw canvases implements it beside the
/// sprite part; one that does not is handed no canvas.
/// </summary>
public interface ICanvasDrawBackend
{
    /// <summary>One canvas's draw list, after the sprites and before the screen overlay; canvases come in sorting order.</summary>
    void DrawCanvas(CanvasDrawList drawList);
}
