namespace Engine;

/// <summary>A component told when its object, or an ancestor, moved under a new parent.</summary>
public interface ITransformParentChangedReceiver
{
    void OnTransformParentChanged();
}

/// <summary>A component told when its object gained, lost or reordered children.</summary>
public interface ITransformChildrenChangedReceiver
{
    void OnTransformChildrenChanged();
}
