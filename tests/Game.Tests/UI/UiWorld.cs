using System.Numerics;
using Corvel.Core;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

/// <summary>
/// A headless world with a screen of the given size, one root canvas and the safe-area checker and
/// screen utilities starting clean; both are put back on dispose.
/// </summary>
public sealed class UiWorld : IDisposable
{
    public UiWorld(int width = 1080, int height = 1920)
    {
        ScreenSafeAreaChecker.ResetForTests();
        ScreenUtils.ResetForTests();
        Host = new HeadlessHost();
        World.Screen.SetSize(width, height);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    public CapturingLogSink Log => Host.Log!;

    /// <summary>Makes the root canvas scale a reference resolution to the screen.</summary>
    public CanvasScaler Scale(float referenceWidth, float referenceHeight, float match = 0f)
    {
        var scaler = Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.MatchWidthOrHeight = match;
        Step();
        return scaler;
    }

    /// <summary>A child rectangle spanning the anchors, with no offsets.</summary>
    public RectTransform Anchored(string name, Vector2 anchorMin, Vector2 anchorMax, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent ?? Canvas.SceneObject);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A child rectangle of a fixed size, centred on its parent unless moved.</summary>
    public RectTransform Sized(string name, Vector2 size, SceneObject? parent = null, Vector2? position = null)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent ?? Canvas.SceneObject);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Dispose()
    {
        ScreenSafeAreaChecker.ResetForTests();
        ProcessWideState.EndWorld(Host);
    }
}
