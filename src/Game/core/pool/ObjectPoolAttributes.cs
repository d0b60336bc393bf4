namespace Corvel.Core.GameObjectPool;

// Read only by editor tooling: they let scope ids be chosen by name.

/// <summary>Marks a class whose int constants are pool scope ids.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ObjectPoolScopeIDHolderAttribute : Attribute
{
}

/// <summary>The display name of a scope id constant.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ObjectPoolScopeIDAttribute : Attribute
{
    public readonly string DebugName;

    public ObjectPoolScopeIDAttribute(string debugName)
    {
        DebugName = debugName;
    }
}

/// <summary>Edits an int field as a choice among the scope id constants.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ObjectPoolScopeIDDropDownAttribute : Attribute
{
}
