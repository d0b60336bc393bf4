namespace Corvel.Core;

/// <summary>A manager that is never searched for, is created on first use and survives scene loads.</summary>
[SingletonFlags(CreationFlags.AllowAutomaticCreation | CreationFlags.DontDestroyOnLoad)]
public abstract class SingletonBehaviour<T> : BaseSingleton<T>
    where T : SingletonBehaviour<T>
{
}
