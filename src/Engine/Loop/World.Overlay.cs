namespace Engine;

public sealed partial class World
{
    /// <summary>Drawn after the sprites, in screen pixels (user interface, debug text).</summary>
    public event Action<IDrawBackend>? ScreenOverlay;

    /// <summary>Reads back the last drawn frame; the window host sets its own.</summary>
    public IFrameReader FrameReader { get; set; } = HeadlessFrameReader.Instance;

    internal void RaiseScreenOverlay(IDrawBackend backend) => ScreenOverlay?.Invoke(backend);
}
