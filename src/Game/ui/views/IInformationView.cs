using Engine;

namespace Corvel.UI;

/// <summary>Something that shows one record of type T; an <see cref="AInformationComposite{T}"/> above it passes the record down.</summary>
public interface IInformationView<in T>
{
    void Show(T value);

    /// <summary>The scene object the view is on.</summary>
    SceneObject SceneObject { get; }
}
