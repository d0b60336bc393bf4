namespace Engine;

/// <summary>
/// Places a component class's wake, enable, start and per-frame calls before those of higher orders.
/// Classes without the attribute have order 0. Inherited by subclasses unless they declare their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order)
    {
        Order = order;
    }

    public int Order { get; }
}
