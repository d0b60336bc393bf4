/*
 * Checks which methods LoadHooks.HooksOf picks out of this test assembly, and that a search begun
 * with FindAhead and several simultaneous requests end in one shared list. The nested MarkedHooks
 * supplies both the methods to be found and the ones to be passed over.
 */
using System.Reflection;
using Engine;

namespace Engine.Tests;

public sealed class LoadHookSearchTests
{
    [Fact]
    public void OnlyStaticHooksWithoutParametersAreFoundWithTheirTime()
    {
        // Filtering by declaring type keeps hooks of other classes in the assembly out of the
        // comparison, and sorting by name puts After before Before whatever order the search
        // yields.
        var found = LoadHooks.HooksOf(typeof(LoadHookSearchTests).Assembly)
            .Where(h => h.Item2.DeclaringType == typeof(MarkedHooks))
            .Select(h => (h.Item1, h.Item2.Name))
            .OrderBy(h => h.Name)
            .ToArray();
        Assert.Equal(new[] { (LoadHookTime.AfterFirstScene, nameof(MarkedHooks.After)), (LoadHookTime.BeforeFirstScene, nameof(MarkedHooks.Before)) }, found);
    }

    [Fact]
    public void HooksLookedForAheadAndAtTheLoadAtOnceAreFoundOnceAndShared()
    {
        var assembly = typeof(LoadHookSearchTests).Assembly;
        LoadHooks.FindAhead();
        var lists = new List<(LoadHookTime, MethodInfo)>[4];
        Parallel.For(0, lists.Length, i => lists[i] = LoadHooks.HooksOf(assembly));
        Assert.All(lists, list => Assert.Same(lists[0], list));
        Assert.Single(lists[0], h => h.Item2.Name == nameof(MarkedHooks.Before) && h.Item2.DeclaringType == typeof(MarkedHooks));
    }

    // Found in this assembly; they run at every test world's first scene, so they do nothing.
    private static class MarkedHooks
    {
        [LoadHook(LoadHookTime.BeforeFirstScene)]
        public static void Before()
        {
        }

        [LoadHook(LoadHookTime.AfterFirstScene)]
        internal static void After()
        {
        }

        /// <summary>
        /// Marked but takes an argument, so the search must leave it out.
        /// </summary>
        [LoadHook(LoadHookTime.BeforeFirstScene)]
        public static void TakesAnArgument(int value)
        {
            _ = value;
        }

        public static void NotMarked()
        {
        }
    }
}
