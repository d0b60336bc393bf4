/*
 * Builds the headless scene in which text layout tests run: a host with a 1080 by 1920 screen, a
 * recording draw back end and one canvas. Tests add text with Label, advance the host with Step
 * and read the results from Backend or the label. The world must be disposed, because it changes
 * process-wide state such as the bidi mode and the stencil materials.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.Text.Layout;

/// <summary>A headless world with a recording back end and one root canvas of scale 1.</summary>
internal sealed class SmartTextWorld : IDisposable
{
    private readonly TextTestScope m_scope = new();

    public SmartTextWorld()
    {
        StencilMaterial.ClearAll();
        SmartText.SetGlobalBidiMode(BidiMode.Off);
        Host = new HeadlessHost();
        Host.World.Screen.SetSize(1080, 1920);
        Host.World.DrawBackend = Backend;
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public RecordingCanvasBackend Backend { get; } = new();

    public Canvas Canvas { get; }

    public TextTestScope Scope => m_scope;

    public SmartText Label(string text, Font? font, Vector2? size = null)
    {
        var obj = new SceneObject("Label");
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(Canvas.SceneObject);
        rt.SizeDelta = size ?? new Vector2(200, 100);
        var label = obj.AddComponent<SmartText>();
        label.font = font;
        label.text = text;
        return label;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>
    /// The world ends while the scope is still open, so anything logged during shutdown reaches the
    /// capturing sink.
    /// </summary>
    public void Dispose()
    {
        SmartText.SetGlobalBidiMode(BidiMode.Off);
        StencilMaterial.ClearAll();
        ProcessWideState.EndWorld(Host);
        m_scope.Dispose();
    }
}
