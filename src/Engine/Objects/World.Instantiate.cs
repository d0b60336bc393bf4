using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

public sealed partial class World
{
    /// <summary>
    /// Copies an object and its descendants with their components. Component fields are copied
    /// member by member; references to objects or components inside the copied hierarchy are
    /// redirected to their copies, arrays, lists and dictionaries are copied rather than shared,
    /// records (a view's named parts) are copied with their members redirected in the same way,
    /// and event subscriptions are not carried over.
    /// </summary>
    internal SceneObject Instantiate(SceneObject original, SceneObject? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy destroyed object '{original.Name}'.");
        }
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        BeginBatch();
        try
        {
            var copy = CopyTree(original, map);
            foreach (var pair in map)
            {
                if (pair.Key is Component source && pair.Value is Component target)
                {
                    ComponentCloner.CopyFields(source, target, map);
                }
            }
            // After the fields: a copied field must not overwrite what the components learnt of their new parent.
            if (parent != null)
            {
                copy.SetParent(parent);
            }
            if (pose is { } p)
            {
                copy.Transform.Position = p.Position;
                copy.Transform.Rotation = p.Rotation;
            }
            return copy;
        }
        finally
        {
            EndBatch();
        }
    }

    private SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = SceneObject.CreateCopy(source.Name, this, isTemplate: false);
        copy.Transform.CopyPoseFrom(source.Transform);
        copy.Layer = source.Layer;
        copy.Hidden = source.Hidden;
        copy.InternalSetActiveSelf(source.ActiveSelf);
        map[source] = copy;
        foreach (var component in source.m_components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var clone = ComponentCloner.CreateShell(component);
            map[component] = clone;
            AddComponent(copy, clone);
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }
            var childCopy = CopyTree(child, map);
            childCopy.DetachFromCurrent();
            copy.InternalAttachChild(childCopy);
            childCopy.Scene = copy.Scene;
        }
        return copy;
    }
}

internal static class ComponentCloner
{
    private static readonly Dictionary<Type, FieldPlan> s_fields = new();
    private static readonly Dictionary<Type, RecordShape?> s_records = new();

    /// <summary>How to copy a record class: its compiler-made copy and every instance field to redirect in the copy.</summary>
    private sealed record RecordShape(MethodInfo Copy, FieldInfo[] Fields);

    /// <summary>
    /// A component type's copied fields: arrays of values, which name nothing to redirect, are copied with the shell,
    /// so they lie beside their component in memory rather than after the whole copied tree; the rest once every
    /// copy exists.
    /// </summary>
    private sealed record FieldPlan(FieldInfo[] WithShell, FieldInfo[] Afterwards);

    public static Component CreateShell(Component source)
    {
        var clone = (Component)Activator.CreateInstance(source.GetType(), nonPublic: true)!;
        clone.Enabled = source.Enabled;
        clone.LateUpdateEnabled = source.LateUpdateEnabled;
        clone.m_updateEnabled = source.m_updateEnabled;
        foreach (var field in FieldsOf(source.GetType()).WithShell)
        {
            field.SetValue(clone, field.GetValue(source) is Array array ? array.Clone() : null);
        }
        return clone;
    }

    public static void CopyFields(Component source, Component target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(source.GetType()).Afterwards)
        {
            object? value = field.GetValue(source);
            field.SetValue(target, CopyValue(value, field.FieldType, map));
        }
    }

    private static FieldPlan FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType)
                    {
                        continue; // set by the constructor already
                    }
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                    {
                        continue; // subscriptions belong to the original
                    }
                    if (f.IsDefined(typeof(NotCopiedAttribute)))
                    {
                        continue;
                    }
                    list.Add(f);
                }
            }
            var plan = new FieldPlan(
                list.Where(f => f.FieldType.IsArray && f.FieldType.GetElementType()!.IsValueType).ToArray(),
                list.Where(f => !(f.FieldType.IsArray && f.FieldType.GetElementType()!.IsValueType)).ToArray());
            s_fields[type] = plan;
            return plan;
        }
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string:
                return value;
            case ICopiedPerObject perObject:
                return perObject.CopyForCopiedObject();
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    if (!array.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < copy.Length; i++)
                        {
                            copy.SetValue(CopyElement(copy.GetValue(i), map), i);
                        }
                    }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(CopyElement(item, map));
                    }
                    return copy;
                }
            case IDictionary dictionary when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                {
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        copy[entry.Key] = CopyElement(entry.Value, map);
                    }
                    return copy;
                }
            default:
                return RecordOf(value.GetType()) is { } record ? CopyRecord(value, record, map) : value;
        }
    }

    private static object? CopyElement(object? item, Dictionary<EngineObject, EngineObject> map)
        => item switch
        {
            EngineObject obj => map.TryGetValue(obj, out var mapped) ? mapped : item,
            null => null,
            _ => RecordOf(item.GetType()) is { } record ? CopyRecord(item, record, map) : item,
        };

    // A record of parts names objects of the copied hierarchy: the copy's record names their copies.
    private static object CopyRecord(object value, RecordShape record, Dictionary<EngineObject, EngineObject> map)
    {
        object copy = record.Copy.Invoke(value, null)!;
        foreach (var field in record.Fields)
        {
            field.SetValue(copy, CopyValue(field.GetValue(value), field.FieldType, map));
        }
        return copy;
    }

    private static RecordShape? RecordOf(Type type)
    {
        if (!type.IsClass || type == typeof(string))
        {
            return null;
        }
        lock (s_records)
        {
            if (s_records.TryGetValue(type, out var cached))
            {
                return cached;
            }
            RecordShape? shape = null;
            // The compiler gives every record class this copy method; no other class can declare the name.
            if (type.GetMethod("<Clone>$", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { } clone)
            {
                var fields = new List<FieldInfo>();
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
                }
                shape = new RecordShape(clone, fields.ToArray());
            }
            s_records[type] = shape;
            return shape;
        }
    }
}

/// <summary>Marks a component field that a copy must not take over from its original (it starts at its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// A field value that a copy of its component must not share with the original (a control's event: a
/// listener added to one copy would otherwise run for every copy and the template).
/// </summary>
public interface ICopiedPerObject
{
    /// <summary>The copy's own value, made when its component is copied.</summary>
    object CopyForCopiedObject();
}
