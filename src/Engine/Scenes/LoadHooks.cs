using System.Collections.Concurrent;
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

/// <summary>
/// Finds and runs the load hooks of every loaded assembly that references the engine. The hooks are
/// found once per process, at the first scene load; a host may have them looked for ahead, on a
/// worker thread, while it has other work first (<see cref="FindAhead"/>).
/// </summary>
internal static class LoadHooks
{
    private static readonly ConcurrentDictionary<Assembly, Lazy<List<(LoadHookTime, MethodInfo)>>> s_byAssembly = new();
    private static List<(LoadHookTime Time, MethodInfo Method)>? s_hooks;

    /// <summary>Starts looking through the assemblies loaded now on a worker thread; the first scene load then takes what it found.</summary>
    public static void FindAhead()
    {
        if (s_hooks != null)
        {
            return;
        }
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        _ = Task.Run(() =>
        {
            foreach (var assembly in assemblies)
            {
                try
                {
                    if (IsSearched(assembly))
                    {
                        HooksOf(assembly);
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Kept by the assembly's entry and thrown again at the load, which reports it.
                }
            }
        });
    }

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
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (IsSearched(assembly))
            {
                found.AddRange(HooksOf(assembly));
            }
        }
        return found;
    }

    private static bool IsSearched(Assembly assembly) => !assembly.IsDynamic && References(assembly, typeof(LoadHooks).Assembly.GetName().Name!);

    // Once per assembly: a look ahead still under way is waited for, not repeated.
    internal static List<(LoadHookTime, MethodInfo)> HooksOf(Assembly assembly) =>
        s_byAssembly.GetOrAdd(assembly, static a => new Lazy<List<(LoadHookTime, MethodInfo)>>(() => Search(a))).Value;

    private static List<(LoadHookTime, MethodInfo)> Search(Assembly assembly)
    {
        var found = new List<(LoadHookTime, MethodInfo)>();
        Type[] types = AssemblyTypes.Loadable(assembly);
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The cheap test first: most methods carry no attribute at all.
                if (!method.IsDefined(typeof(LoadHookAttribute), inherit: false))
                {
                    continue;
                }
                var attribute = method.GetCustomAttribute<LoadHookAttribute>();
                if (attribute != null && method.GetParameters().Length == 0)
                {
                    found.Add((attribute.Time, method));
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
