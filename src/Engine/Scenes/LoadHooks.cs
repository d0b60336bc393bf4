using System.Reflection;

namespace Engine;

public enum LoadHookTime
{
    /// <summary>Before the first scene loads: nothing of it exists yet.</summary>
    BeforeFirstScene,

    /// <summary>After the first scene loaded and its objects woke and were enabled.</summary>
    AfterFirstScene,
}

/// <summary>Marks a static parameterless method that the engine calls once around the first scene load.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class LoadHookAttribute : Attribute
{
    public LoadHookAttribute(LoadHookTime time)
    {
        Time = time;
    }

    public LoadHookTime Time { get; }
}

/// <summary>Finds and runs the load hooks of every loaded assembly that references the engine.</summary>
internal static class LoadHooks
{
    private static List<(LoadHookTime Time, MethodInfo Method)>? s_hooks;

    public static void Run(LoadHookTime time)
    {
        s_hooks ??= Discover();
        foreach (var (hookTime, method) in s_hooks)
        {
            if (hookTime != time)
            {
                continue;
            }
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                EngineLog.LogException(e.InnerException ?? e);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private static List<(LoadHookTime, MethodInfo)> Discover()
    {
        var found = new List<(LoadHookTime, MethodInfo)>();
        string engineName = typeof(LoadHooks).Assembly.GetName().Name!;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !References(assembly, engineName))
            {
                continue;
            }
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var type in types)
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attribute = method.GetCustomAttribute<LoadHookAttribute>();
                    if (attribute != null && method.GetParameters().Length == 0)
                    {
                        found.Add((attribute.Time, method));
                    }
                }
            }
        }
        return found;
    }

    private static bool References(Assembly assembly, string engineName)
    {
        if (assembly.GetName().Name == engineName)
        {
            return true;
        }
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName)
            {
                return true;
            }
        }
        return false;
    }
}
