namespace Corvel.Core.Logging;

/// <summary>Marks a field that holds a log category id.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LogCategoryAttribute : Attribute
{
}

/// <summary>Marks a class that holds log category ids.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LogCategoryHolderAttribute : Attribute
{
}
