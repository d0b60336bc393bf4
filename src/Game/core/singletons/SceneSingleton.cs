namespace Corvel.Core;

/// <summary>A manager that must be placed in a scene and have woken; it lives and dies with its scene.</summary>
[SingletonFlags(CreationFlags.None)]
public abstract class SceneSingleton<T> : BaseSingleton<T>
    where T : SceneSingleton<T>
{
}
