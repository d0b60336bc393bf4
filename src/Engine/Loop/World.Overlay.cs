namespace Engine;

public sealed partial class World
{
    /// <summary>Drawn after the sprites, in screen pixels (user interface, debug text).</summary>
    public event Action<IDrawBackend>? ScreenOverlay;

    internal void RaiseScreenOverlay(IDrawBackend backend) => ScreenOverlay?.Invoke(backend);
}
