using Engine;

namespace Corvel.UI;

/// <summary>
/// Passes one record to every <see cref="IInformationView{T}"/> on its object and below. The views are
/// collected on the first <see cref="Show"/>, inactive ones included, in hierarchy order, and kept:
/// views added later are not seen. A view under a nested composite of the same type belongs to that one.
/// </summary>
public abstract class AInformationComposite<T> : Component
{
    private List<IInformationView<T>>? m_components;

    public virtual void Show(T data)
    {
        var views = m_components ??= Collect();
        for (int i = 0; i < views.Count; i++)
        {
            views[i].Show(data);
        }
    }

    private List<IInformationView<T>> Collect()
    {
        var views = new List<IInformationView<T>>();
        SceneObject.GetComponentsInChildren(views, includeInactive: true);
        var ownType = GetType();
        views.RemoveAll(view => !ReferenceEquals(NearestComposite(view.SceneObject, ownType), this));
        return views;
    }

    private static Component? NearestComposite(SceneObject? obj, Type type)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                {
                    return components[i];
                }
            }
        }
        return null;
    }
}
