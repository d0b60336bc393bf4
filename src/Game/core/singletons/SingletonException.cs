namespace Corvel.Core;

/// <summary>Misuse of a singleton base: a second instance, a missing flags attribute, or a scene-only singleton asked for too early.</summary>
public sealed class SingletonException : InvalidOperationException
{
    public SingletonException(string message)
        : base(message)
    {
    }
}
