namespace Engine.UI;

/// <summary>
/// Base of the canvas components. On top of the component lifecycle it receives the canvas
/// notices: <see cref="OnRectTransformDimensionsChange"/> (its rectangle's size changed),
/// <see cref="OnTransformParentChanged"/> (it, or an ancestor, has a new parent),
/// <see cref="OnCanvasHierarchyChanged"/> (a canvas above it was added, removed, enabled or disabled),
/// <see cref="OnCanvasScaleChanged"/> (its root canvas's scale factor changed) and
/// <see cref="OnCanvasGroupChanged"/> (a canvas group above it changed).
/// Notices reach the component whatever its enabled state; overrides check <see cref="IsActive"/> when it matters.
/// </summary>
public abstract class UIBehaviour : Component, ITransformParentChangedReceiver
{
    private RectTransform? m_rectTransform;

    /// <summary>The rectangle of this object (added with the first canvas component).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (m_rectTransform == null || m_rectTransform.IsDestroyed)
            {
                m_rectTransform = RectTransform.Ensure(SceneObject);
            }
            return m_rectTransform;
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    protected internal override void OnWake() => _ = RectTransform;

    protected internal virtual void OnRectTransformDimensionsChange() { }

    public virtual void OnTransformParentChanged() { }

    protected internal virtual void OnCanvasHierarchyChanged() { }

    protected internal virtual void OnCanvasScaleChanged() { }

    protected internal virtual void OnCanvasGroupChanged() { }
}
