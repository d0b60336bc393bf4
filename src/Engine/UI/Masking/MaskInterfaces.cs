namespace Engine.UI;

/// <summary>A graphic whose stencil value depends on the stencil masks above it.</summary>
public interface IMaskable
{
    /// <summary>Forget the stencil value and material; they are worked out again at the next material rebuild.</summary>
    void RecalculateMasking();
}

/// <summary>A graphic a rectangle mask can clip.</summary>
public interface IClippable
{
    SceneObject SceneObject { get; }

    RectTransform RectTransform { get; }

    /// <summary>Find the rectangle mask above again (the hierarchy or a mask changed).</summary>
    void RecalculateClipping();

    /// <summary>Hide the graphic when the clip rectangle is empty.</summary>
    void Cull(Rect clipRect, bool validRect);

    void SetClipRect(Rect clipRect, bool validRect);
}
