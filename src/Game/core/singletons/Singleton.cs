namespace Corvel.Core;

/// <summary>A manager that is found in the loaded scenes, else created on first use, and survives scene loads.</summary>
[SingletonFlags(CreationFlags.AllowAutomaticCreation | CreationFlags.AllowFindObjects | CreationFlags.DontDestroyOnLoad)]
public abstract class Singleton<T> : BaseSingleton<T>
    where T : Singleton<T>
{
}
