/*
 * Checks how a share text such as 4/5 is read into a process index and a process count, and how a
 * test class name is mapped to one of those processes. ReadShare gets its text as an argument
 * here, with valid, absent and refused forms. ProcessOf is tried on the test classes that
 * reflection finds in this assembly, then on fixed names with five processes.
 */
using System.Reflection;

namespace Game.Tests;

/// <summary>The test processes of a `dotnet test` run between them run every test class once.</summary>
[Collection(ProcessWideState.NoProcessState)]
public sealed class TestProcessShareTests
{
    public static TheoryData<string?, int, int> Shares() => new()
    {
        { "0/5", 0, 5 },
        { "4/5", 4, 5 },
        { "0/1", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void AShareNamesTheProcessAndHowMany(string? value, int index, int count)
    {
        Assert.Equal((index, count), TestProcessShare.ReadShare(value));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void WithoutAShareTheProcessRunsEveryClass(string? value)
    {
        Assert.Null(TestProcessShare.ReadShare(value));
    }

    /// <summary>
    /// Indices run from 0 to count - 1, so 5/5 is refused although 4/5 is valid.
    /// </summary>
    [Theory]
    [InlineData("5/5")]
    [InlineData("-1/5")]
    [InlineData("1/0")]
    [InlineData("3")]
    [InlineData("1/2/3")]
    [InlineData("a/b")]
    public void AShareOfAnotherFormIsRefusedWithTheVariablesName(string value)
    {
        var error = Assert.Throws<InvalidOperationException>(() => TestProcessShare.ReadShare(value));
        Assert.Contains(TestProcessShare.Variable, error.Message);
        Assert.Contains(value, error.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void EveryTestClassFallsToOneOfTheProcesses(int count)
    {
        // A type counts as a test class when a public method carries FactAttribute or an attribute
        // derived from it, such as TheoryAttribute. Nested types have their plus sign turned into
        // a dot.
        var classes = typeof(TestProcessShareTests).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttributes<FactAttribute>().Any()))
            .Select(t => t.FullName!.Replace('+', '.'))
            .ToList();
        // Keeps the loop below from passing on an empty list.
        Assert.Contains(typeof(TestProcessShareTests).FullName, classes);
        foreach (string name in classes)
        {
            int process = TestProcessShare.ProcessOf(name, count);
            Assert.True(process >= 0 && process < count, name + " falls to process " + process + " of " + count);
        }
    }

    /// <summary>
    /// The two Flow rows share a namespace but expect processes 1 and 0, so the namespace alone
    /// does not decide.
    /// </summary>
    [Theory]
    [InlineData("Game.Tests.Flow.ClosedViewsTests", 1)]
    [InlineData("Game.Tests.Flow.FlowRoutingTests", 0)]
    [InlineData("Game.Tests.Views.Duck.DuckInfoPopupTests", 2)]
    [InlineData("Game.Tests.Views.MainScreenTests", 3)]
    [InlineData("Game.Tests.Colony.Living.EggTests", 4)]
    [InlineData("Game.Tests.Json.JsonReaderTests", 0)]
    [InlineData("Game.Tests.ANewNamespace.SomeTests", 0)]
    public void AClassRunsInTheFirstGroupThatNamesItAndTheRestInTheFirstProcess(string className, int process)
    {
        Assert.Equal(process, TestProcessShare.ProcessOf(className, 5));
    }
}
