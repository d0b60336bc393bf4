namespace Corvel.Core;

/// <summary>The creation flags of a component singleton class; inherited from the singleton variant it derives from.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class SingletonFlagsAttribute : Attribute
{
    public SingletonFlagsAttribute(CreationFlags creationProperties)
    {
        CreationProperties = creationProperties;
    }

    public CreationFlags CreationProperties { get; }
}
