using System.Reflection;

namespace Engine;

/// <summary>The types of an assembly that can be loaded: one that fails to load is left out rather than failing the search.</summary>
public static class AssemblyTypes
{
    public static Type[] Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
