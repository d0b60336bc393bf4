using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Corvel.Core.Platform;
using Engine;

namespace Corvel.Core;

/// <summary>
/// Overrides fields of the project's configuration assets from the platform's override store,
/// and builds a tree of groups, screens and values of those fields for a settings writer.
/// Overrides apply in debug builds only: they can change connection settings, so a shipped game
/// never reads them. Nothing starts this yet.
/// </summary>
public static partial class DebugConfig
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Conditional("DEBUG")]
    public static void Load(ProjectConfig projectConfig)
    {
        EngineLog.Log("DebugSettings: Loading settings");
        var reader = PlatformLayers.CreateDebugConfigReader();
        try
        {
            var values = new List<Value>();
            foreach (var config in projectConfig.Configs)
            {
                if (config != null)
                {
                    FindValues(config, values);
                }
            }
            foreach (var value in values)
            {
                object? answer = reader.Load(value);
                if (answer == null)
                {
                    continue;
                }
                var type = value.Variable.FieldType;
                object converted = type.IsEnum
                    ? Enum.Parse(type, answer.ToString() ?? string.Empty)
                    : Convert.ChangeType(answer, type, CultureInfo.InvariantCulture);
                value.Variable.SetValue(value.CurrentValue, converted);
            }
        }
        finally
        {
            reader.Dispose();
        }
    }

    /// <summary>Every plain-valued field reachable from <paramref name="root"/>, nested objects entered.</summary>
    public static void FindValues(object root, List<Value> values)
        => Walk(root, root.GetType(), new List<FieldInfo>(), new List<object> { root }, values, null);

    /// <summary>Adds the tree of <paramref name="root"/>'s fields under <paramref name="group"/>.</summary>
    public static void FindSettings(object root, Group group)
    {
        var type = root.GetType();
        Group current;
        var meta = type.GetCustomAttribute<ConfigMetaData>();
        if (meta != null)
        {
            current = group.GetCreateGroup<Group>(meta.Group).GetCreateGroup<Screen>(meta.Name);
        }
        else
        {
            current = group.GetCreateGroup<Group>(type.Name);
        }
        Walk(root, type, new List<FieldInfo>(), new List<object> { root }, null, current);
    }

    /// <summary>A type by name: within the core library first, then by the name alone, then in every loaded assembly.</summary>
    public static Type? GetType(string typeName)
    {
        var type = typeof(DebugConfig).Assembly.GetType(typeName, throwOnError: false) ?? Type.GetType(typeName, throwOnError: false);
        if (type != null)
        {
            return type;
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(typeName, throwOnError: false);
            if (type != null)
            {
                return type;
            }
        }
        return null;
    }

    private static bool IsConvertible(Type type) => typeof(IConvertible).IsAssignableFrom(type);

    // Walks the fields of holder. Objects already on the chain are not entered again, so a
    // reference back to a parent cannot recurse without end.
    private static void Walk(object holder, Type owner, List<FieldInfo> parents, List<object> chain, List<Value>? values, Group? group)
    {
        foreach (var field in holder.GetType().GetFields(InstanceFields))
        {
            if (IsConvertible(field.FieldType))
            {
                var value = new Value
                {
                    Name = field.Name,
                    Owner = owner,
                    Variable = field,
                    Parents = new List<FieldInfo>(parents),
                    CurrentValue = holder,
                    AlternateValues = new List<Attribute>(field.GetCustomAttributes()),
                };
                values?.Add(value);
                group?.Settings.Add(value);
                continue;
            }
            object? child = field.GetValue(holder);
            if (child == null || field.FieldType.IsPointer || ContainsReference(chain, child))
            {
                continue;
            }
            Group? childGroup = group == null ? null : group is Screen ? group.GetCreateGroup<Group>(field.Name) : group.GetCreateGroup<Screen>(field.Name);
            parents.Add(field);
            chain.Add(child);
            Walk(child, owner, parents, chain, values, childGroup);
            chain.RemoveAt(chain.Count - 1);
            parents.RemoveAt(parents.Count - 1);
        }
    }

    private static bool ContainsReference(List<object> chain, object candidate)
    {
        foreach (var item in chain)
        {
            if (ReferenceEquals(item, candidate))
            {
                return true;
            }
        }
        return false;
    }
}
