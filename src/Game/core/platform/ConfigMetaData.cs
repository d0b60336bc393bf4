namespace Corvel.Core;

/// <summary>Places a configuration asset in the settings tree: screen <see cref="Name"/> inside group <see cref="Group"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConfigMetaData : Attribute
{
    public ConfigMetaData(string name, string group)
    {
        Name = name;
        Group = group;
    }

    public string Name { get; }

    public string Group { get; }
}

/// <summary>Labels one alternative value of a configuration field for the settings tree.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class ConfigValueMetaData : Attribute
{
    public ConfigValueMetaData(string name, object? value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    public object? Value { get; }
}
