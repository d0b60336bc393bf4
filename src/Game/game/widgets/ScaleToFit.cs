using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// Keeps a decoration the size of an image: each frame the object is scaled by how many times wider
/// the image's rectangle is than its picture's pixels (times a multiplier), and placed on the pivot
/// of another rectangle.
/// </summary>
public sealed class ScaleToFit : Component
{
    internal Engine.UI.Image? m_targetImage;
    internal RectTransform? m_pivotRect;
    internal float m_multiplier = 1f;

    public Engine.UI.Image? TargetImage
    {
        get => m_targetImage;
        set => m_targetImage = value;
    }

    public RectTransform? PivotRect
    {
        get => m_pivotRect;
        set => m_pivotRect = value;
    }

    public float Multiplier
    {
        get => m_multiplier;
        set => m_multiplier = value;
    }

    protected override void OnUpdate()
    {
        var image = m_targetImage;
        var sprite = image?.Sprite;
        var rect = image?.GetComponent<RectTransform>();
        // Without a picture of some width there is no ratio to keep.
        if (sprite == null || rect == null || sprite.PixelRect.Width <= 0f)
        {
            return;
        }
        float factor = rect.Rect.Width / sprite.PixelRect.Width * m_multiplier;
        Transform.LocalScale = new Vector3(factor, factor, factor);
        if (m_pivotRect != null)
        {
            var pivot = m_pivotRect.Pivot;
            Transform.Position = m_pivotRect.TransformPoint(new Vector3(pivot.X, pivot.Y, 0f));
        }
    }
}
