using System.Linq.Expressions;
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

    // The method as a compiled call taking the component and the event: an event fired every few frames calls
    // it without the argument array, boxing and invoke machinery of reflection.
    private sealed record Receiver(MethodInfo Method, ArgumentKind Kind, Action<Component, ClipEvent> Call);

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
                receiver.Call(c, e);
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

    private static Action<Component, ClipEvent> Compile(MethodInfo method, ArgumentKind kind)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var e = Expression.Parameter(typeof(ClipEvent), "e");
        var number = Expression.Property(e, nameof(ClipEvent.Number));
        Expression Rounded() => Expression.Convert(
            Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, number), typeof(int));
        Expression? argument = kind switch
        {
            ArgumentKind.None => null,
            ArgumentKind.Event => e,
            ArgumentKind.Text => Expression.Property(e, nameof(ClipEvent.Text)),
            ArgumentKind.Float => number,
            ArgumentKind.Int => Rounded(),
            _ => EnumOf(method.GetParameters()[0].ParameterType, Rounded()),
        };
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method,
            argument == null ? Array.Empty<Expression>() : new[] { argument });
        return Expression.Lambda<Action<Component, ClipEvent>>(call, target, e).Compile();
    }

    // The rounded number as the enum value: straight for an int-based enum, as Enum.ToObject gives it for others.
    private static Expression EnumOf(Type type, Expression rounded) => Enum.GetUnderlyingType(type) == typeof(int)
        ? Expression.Convert(rounded, type)
        : Expression.Convert(
            Expression.Call(typeof(Enum).GetMethod(nameof(Enum.ToObject), new[] { typeof(Type), typeof(int) })!, Expression.Constant(type), rounded),
            type);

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
                        best = new Receiver(m, kind.Value, null!);
                    }
                }
            }
            if (best != null)
            {
                best = best with { Call = Compile(best.Method, best.Kind) };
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
