using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Game.Tests.TestProcessShare", "Game.Tests")]

namespace Game.Tests;

/// <summary>
/// The test framework of this assembly: the xunit one, run in one of several processes side by side (see
/// TestProcesses.targets). The environment variable GAME_TESTS_PROCESS ("k/n") says which process this is of how
/// many; the process finds only the classes of its share. Without it (a test runner of its own) every class is found.
/// </summary>
public sealed class TestProcessShare : XunitTestFramework
{
    public const string Variable = "GAME_TESTS_PROCESS";

    // Each group runs in a process of its own, the first group whose prefix a class's full name starts with; the
    // classes of no group run in process 0. The groups part the slowest classes, so that the processes end close
    // together: a new class needs no entry, one that takes long may move to a group of its own.
    private static readonly string[][] s_groups =
    {
        new[] { "Game.Tests.Flow.ClosedViewsTests" },
        new[] { "Game.Tests.Views.Duck.", "Game.Tests.Views.Hatch.", "Game.Tests.Views.Books.", "Game.Tests.Localisation.", "Game.Tests.Achievements." },
        new[] { "Game.Tests.Views.", "Game.Tests.Storage." },
        new[] { "Game.Tests.Colony." },
    };

    private static readonly (int Index, int Count)? s_share = ReadShare(Environment.GetEnvironmentVariable(Variable));

    public TestProcessShare(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    /// <summary>The process (0 to <paramref name="count"/> - 1) that runs the class of that full name.</summary>
    public static int ProcessOf(string className, int count)
    {
        for (int i = 0; i < s_groups.Length; i++)
        {
            foreach (string prefix in s_groups[i])
            {
                if (className.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return (i + 1) % count;
                }
            }
        }
        return 0;
    }

    /// <summary>Reads "k/n" (process k of n, from 0); null for no value. A value of another form is refused.</summary>
    public static (int Index, int Count)? ReadShare(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }
        string[] parts = value.Split('/');
        if (parts.Length == 2 && int.TryParse(parts[0], out int index) && int.TryParse(parts[1], out int count) && count > 0 && index >= 0 && index < count)
        {
            return (index, count);
        }
        throw new InvalidOperationException(Variable + " must be \"k/n\", process k (from 0) of n, not \"" + value + "\".");
    }

    private static bool IsInShare(ITestClass testClass) => s_share is not { } share || ProcessOf(testClass.Class.Name, share.Count) == share.Index;

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) => new ShareDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) => new ShareExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class ShareDiscoverer : XunitTestFrameworkDiscoverer
    {
        public ShareDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyInfo, sourceProvider, diagnosticMessageSink)
        {
        }

        // Returns whether to go on finding: a class of another share is passed over.
        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
            => !IsInShare(testClass) || base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
    }

    private sealed class ShareExecutor : XunitTestFrameworkExecutor
    {
        public ShareExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override ITestFrameworkDiscoverer CreateDiscoverer() => new ShareDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
    }
}
