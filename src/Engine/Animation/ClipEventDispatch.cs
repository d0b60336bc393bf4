using System.Reflection;

namespace Engine;

/// <summary>Finds and calls the methods that clip events name, by component type and method name.</summary>
internal static class ClipEventDispatch
{
    // In order of preference when a type has several overloads of the method.
    private enum ArgumentKind
    {
        Event,
        Text,
        Float,
        Int,
        Enum,
        None,
    }

    private sealed record Receiver(MethodInfo Method, ArgumentKind Kind);

    private static readonly Dictionary<(Type, string), Receiver?> s_cache = new();

    /// <summary>Calls the method on every live component of the object that has it; true when at least one had it.</summary>
    public static bool Deliver(SceneObject obj, ClipEvent e)
    {
        bool found = false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            var receiver = Find(c.GetType(), e.Method);
            if (receiver == null)
            {
                continue;
            }
            found = true;
            try
            {
                receiver.Method.Invoke(c, Arguments(receiver, e));
            }
            catch (TargetInvocationException ex)
            {
                EngineLog.LogException(ex.InnerException ?? ex);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
            if (obj.IsDestroyed)
            {
                break;
            }
        }
        return found;
    }

    private static object?[]? Arguments(Receiver r, ClipEvent e) => r.Kind switch
    {
        ArgumentKind.None => null,
        ArgumentKind.Event => new object?[] { e },
        ArgumentKind.Text => new object?[] { e.Text },
        ArgumentKind.Float => new object?[] { e.Number },
        ArgumentKind.Int => new object?[] { (int)MathF.Round(e.Number) },
        _ => new object?[] { Enum.ToObject(r.Method.GetParameters()[0].ParameterType, (int)MathF.Round(e.Number)) },
    };

    private static Receiver? Find(Type type, string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue((type, name), out var cached))
            {
                return cached;
            }
            Receiver? best = null;
            for (var t = type; t != null && t != typeof(Component) && best == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }
                    var kind = KindOf(m.GetParameters());
                    if (kind != null && (best == null || kind < best.Kind))
                    {
                        best = new Receiver(m, kind.Value);
                    }
                }
            }
            s_cache[(type, name)] = best;
            return best;
        }
    }

    private static ArgumentKind? KindOf(ParameterInfo[] parameters)
    {
        if (parameters.Length == 0)
        {
            return ArgumentKind.None;
        }
        if (parameters.Length != 1)
        {
            return null;
        }
        var p = parameters[0].ParameterType;
        if (p == typeof(ClipEvent))
        {
            return ArgumentKind.Event;
        }
        if (p == typeof(string))
        {
            return ArgumentKind.Text;
        }
        if (p == typeof(float))
        {
            return ArgumentKind.Float;
        }
        if (p == typeof(int))
        {
            return ArgumentKind.Int;
        }
        return p.IsEnum ? ArgumentKind.Enum : null;
    }
}
