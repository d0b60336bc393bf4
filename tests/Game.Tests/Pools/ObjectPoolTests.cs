/*
 * Checks the plain object pool and the list and stack pools and borrowing scope around it.
 * ListPool and StackPool are static per element type, so each test that uses them has its own
 * private element class and starts with counts of zero. Errors are logged rather than thrown, so
 * the constructor swaps in a capturing sink, which Dispose replaces with the previous one.
 */
using Corvel.Core;
using Engine;

namespace Game.Tests.Pools;

public sealed class ObjectPoolTests : IDisposable
{
    private const string DoubleRelease = "Internal error. Trying to destroy object that is already released to pool.";

    /// <summary>
    /// The sink is shared by the whole process; the field initialiser saves it before the
    /// constructor body replaces it.
    /// </summary>
    private readonly ILogSink m_previousSink = EngineLog.Sink;
    private readonly CapturingLogSink m_sink = new();

    // Element types private to these tests, so each test sees a fresh static pool.
    private sealed class FreshA;
    private sealed class FreshB;
    private sealed class FreshC;
    private sealed class FreshD;

    public ObjectPoolTests()
    {
        EngineLog.Sink = m_sink;
    }

    public void Dispose() => EngineLog.Sink = m_previousSink;

    [Fact]
    public void ListPoolReusesReleasedListsEmptied()
    {
        var list = ListPool<FreshA>.Get();
        Assert.Empty(list);
        Assert.Equal(1, ListPool<FreshA>.s_ListPool.countAll);
        Assert.Equal(1, ListPool<FreshA>.s_ListPool.countActive);
        list.Add(new FreshA());
        ListPool<FreshA>.Release(list);
        Assert.Equal(1, ListPool<FreshA>.s_ListPool.countInactive);
        var again = ListPool<FreshA>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(1, ListPool<FreshA>.s_ListPool.countAll);
    }

    [Fact]
    public void ADoubleReleaseIsLoggedOnceAndIgnored()
    {
        var list = ListPool<FreshB>.Get();
        ListPool<FreshB>.Release(list);
        ListPool<FreshB>.Release(list);
        Assert.Single(m_sink.Messages(LogSeverity.Error), m => m.Contains(DoubleRelease));
        // Had the list been stored twice, both calls would return it.
        Assert.NotSame(ListPool<FreshB>.Get(), ListPool<FreshB>.Get());
    }

    [Fact]
    public void ASecondReleaseBelowTheTopIsAlsoCaught()
    {
        var first = ListPool<FreshC>.Get();
        var second = ListPool<FreshC>.Get();
        ListPool<FreshC>.Release(first);
        ListPool<FreshC>.Release(second);
        // By now second lies on top of first, so comparing with the top entry alone would miss
        // this repeat.
        ListPool<FreshC>.Release(first);
        Assert.Single(m_sink.Messages(LogSeverity.Error), m => m.Contains(DoubleRelease));
        var a = ListPool<FreshC>.Get();
        var b = ListPool<FreshC>.Get();
        var c = ListPool<FreshC>.Get();
        // Counts distinct instances by reference: 3 means that no list was handed out twice.
        Assert.Equal(3, new HashSet<List<FreshC>>(new[] { a, b, c }, ReferenceEqualityComparer.Instance).Count);
    }

    [Fact]
    public void GetAndReleaseActionsRunAndCountsFollow()
    {
        int gets = 0;
        int releases = 0;
        var pool = new ObjectPool<List<int>>(_ => gets++, l => { releases++; l.Clear(); });
        var x = pool.Get();
        var y = pool.Get();
        pool.Release(x);
        // Two objects were created; one is out and one is back. Get ran its action twice and
        // Release once.
        Assert.Equal((2, 1, 1, 2, 1), (pool.countAll, pool.countActive, pool.countInactive, gets, releases));
        Assert.Same(x, pool.Get());
        // The get action runs for a reused object as well as for a new one.
        Assert.Equal(3, gets);
        _ = y;
    }

    [Fact]
    public void StackPoolReturnsClearedStacks()
    {
        var stack = StackPool<FreshD>.Get();
        stack.Push(new FreshD());
        StackPool<FreshD>.Release(stack);
        var again = StackPool<FreshD>.Get();
        Assert.Same(stack, again);
        Assert.Empty(again);
    }

    [Fact]
    public void ListScopeBorrowsOnFirstUseAndReturnsOnDispose()
    {
        int before = ListPool<FreshScope>.s_ListPool.countAll;
        using (var unused = new ListPoolScope<FreshScope>())
        {
        }
        // A scope whose List is not touched borrows nothing, so the total is unchanged and there
        // is nothing to return.
        Assert.Equal(before, ListPool<FreshScope>.s_ListPool.countAll);

        List<FreshScope> borrowed;
        using (var scope = new ListPoolScope<FreshScope>())
        {
            borrowed = scope.List;
            // Reading List again must give the list already borrowed; a second borrow would leave
            // the first one unreturned.
            Assert.Same(borrowed, scope.List);
            borrowed.Add(new FreshScope());
        }
        Assert.Equal(1, ListPool<FreshScope>.s_ListPool.countInactive);
        Assert.Same(borrowed, ListPool<FreshScope>.Get());
        // The item added inside the scope is gone, so the list must not be used for its contents
        // once the scope has closed.
        Assert.Empty(borrowed);
        Assert.Empty(m_sink.Lines);
    }

    private sealed class FreshScope;
}
