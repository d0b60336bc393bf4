using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Messages from native code to scene objects: (object name, method name, one text argument).
/// They may be posted from any thread and are delivered at the start of the next frame, on the
/// main thread, to every component of the named object that has a method of that name taking
/// one string (or nothing).
/// </summary>
public sealed class NativeMessageQueue
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> m_queue = new();

    public void Post(string targetObject, string method, string argument) => m_queue.Enqueue((targetObject, method, argument ?? string.Empty));

    public int Pending => m_queue.Count;

    internal void Deliver(World world)
    {
        while (m_queue.TryDequeue(out var message))
        {
            var target = world.FindObject(message.Target);
            if (target == null)
            {
                EngineLog.LogWarning($"Native message '{message.Method}' for missing object '{message.Target}' dropped.");
                continue;
            }
            bool delivered = false;
            foreach (var component in target.Components.ToArray())
            {
                var method = s_methods.GetOrAdd((component.GetType(), message.Method), static key => FindMethod(key.Item1, key.Item2));
                if (method == null || component.IsDestroyed)
                {
                    continue;
                }
                delivered = true;
                try
                {
                    method.Invoke(component, method.GetParameters().Length == 1 ? new object[] { message.Argument } : null);
                }
                catch (TargetInvocationException e)
                {
                    EngineLog.LogException(e.InnerException ?? e);
                }
            }
            if (!delivered)
            {
                EngineLog.LogWarning($"No receiver for native message '{message.Method}' on '{message.Target}'.");
            }
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return type.GetMethod(name, flags, new[] { typeof(string) }) ?? type.GetMethod(name, flags, Type.EmptyTypes);
    }
}
