namespace Engine.UI;

/// <summary>
/// Finds what lies under a screen point for the event system. Raycasters register with the world's
/// event system while enabled; results of all raycasters are merged, top-most first.
/// </summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>The camera screen points are converted through (none for overlays).</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Higher draws later: its hits come first.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    public virtual int RenderOrderPriority => int.MinValue;

    /// <summary>Adds the hits at <paramref name="eventData"/>'s position, top-most first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected internal override void OnEnabled() => EventSystem.AddRaycaster(SceneObject.World, this);

    protected internal override void OnDisabled() => EventSystem.RemoveRaycaster(SceneObject.World, this);
}
