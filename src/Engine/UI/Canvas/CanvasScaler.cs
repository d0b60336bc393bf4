namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object every frame before the canvas rebuild.
/// "Constant pixel size" uses <see cref="ScaleFactor"/> as is; "scale with screen size" scales the
/// <see cref="ReferenceResolution"/> to the screen, matching the width (0), the height (1) or a blend
/// (<see cref="MatchWidthOrHeight"/>) on a logarithmic scale. A screen with no size keeps the last factor.
/// The factor of a canvas on the screen is also recorded as the screen's <see cref="ScreenState.CanvasPixelScale"/>;
/// text itself is rasterised at the factor of the canvas it is on.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    /// <summary>How the screen is compared with the reference: a blend of width and height, or the
    /// smaller of the two ratios (the whole reference fits, the canvas grows on the other side).</summary>
    public enum ScreenMatchMode
    {
        MatchWidthOrHeight,
        Expand,
    }

    private float m_matchWidthOrHeight;

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    public float ScaleFactor { get; set; } = 1f;

    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(800, 600);

    public float MatchWidthOrHeight
    {
        get => m_matchWidthOrHeight;
        set => m_matchWidthOrHeight = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }
        var reference = ReferenceResolution;
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0)
        {
            return float.NaN;
        }
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        if (MatchMode == ScreenMatchMode.Expand)
        {
            return MathF.Pow(2f, MathF.Min(logWidth, logHeight));
        }
        float blended = logWidth + ((logHeight - logWidth) * m_matchWidthOrHeight);
        return MathF.Pow(2f, blended);
    }

    protected internal override void OnEnabled() => Handle();

    protected internal override void OnUpdate() => Handle();

    private void Handle()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.IsRootCanvas)
        {
            return;
        }
        var screen = SceneObject.World.Screen;
        float factor = ComputeScaleFactor(screen.Width, screen.Height);
        if (float.IsFinite(factor) && factor > 0)
        {
            canvas.ScaleFactor = factor;
            if (canvas.RenderMode != RenderMode.WorldSpace)
            {
                screen.CanvasPixelScale = factor;
            }
        }
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
