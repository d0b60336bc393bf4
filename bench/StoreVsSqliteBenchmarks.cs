/*
 * Compares the key-value store with SQLite on writing, reopening and compacting the same keys. The
 * abstract class holds all the work, and its two subclasses only choose the number of keys. Each
 * benchmark has an iteration setup that puts its side into the state it needs (empty, filled and
 * closed, or filled and open), so opening and filling are timed only where they are the subject.
 * Both sides live in one temporary directory, which GlobalSetup creates and GlobalCleanup deletes.
 * The store is reached through static members, so its open instance is shared by the benchmarks in
 * a process.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Corvel.Core.Storage;
using Microsoft.Data.Sqlite;

namespace Bench;

/// <summary>
/// The key-value store against SQLite on the same work: a key-value table in WAL mode with one transaction
/// per batch. Each row: set 100,000 keys and flush; reopen and replay them; compact.
/// </summary>
public class StoreVsSqliteBenchmarks : StoreVsSqliteWork
{
    protected override int Keys => 100_000;
}

/// <summary>
/// The same rows at 10,000, 100,000 and 1,000,000 keys, to show how each cost grows with the keys; a short
/// job, since a default one over a million keys runs for a very long time.
/// </summary>
[ShortRunJob]
public class StoreVsSqliteGrowthBenchmarks : StoreVsSqliteWork
{
    [Params(10_000, 100_000, 1_000_000)]
    public int KeyCount { get; set; } = 100_000;

    protected override int Keys => KeyCount;
}

/// <summary>
/// Three benchmarks are marked as baseline, one per category; grouping by category and parameters
/// gives each group its own, so the store is compared with SQLite on the same work and key count.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
[MemoryDiagnoser]
public abstract class StoreVsSqliteWork
{
    protected abstract int Keys { get; }

    private string m_dir = "";
    private string[] m_keys = Array.Empty<string>();
    private SqliteConnection? m_sqlite;

    private string StoreDir => Path.Combine(m_dir, "store");
    private string SqlitePath => Path.Combine(m_dir, "kv.db");

    [GlobalSetup]
    public void GlobalSetup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "store-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(StoreDir);
        // Six digits cover the largest run, whose last index is 999,999, so all keys have the same
        // length: index 42 gives "profile:duck:000042".
        m_keys = Enumerable.Range(0, Keys).Select(i => "profile:duck:" + i.ToString("D6")).ToArray();
        KeyValueStorage.Settings = new KeyValueStorageSettings { DataDirectory = StoreDir };
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        // Existing is used instead of Instance so that cleanup does not open a store just to close
        // it. Both sides must let go of their files before the directory is deleted, as some
        // platforms refuse to delete open files.
        KeyValueStorage.Existing?.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_dir, true);
    }

    // ---- set the keys and flush ----

    [IterationSetup(Targets = new[] { nameof(StoreSetAndFlush) })]
    public void FreshStore()
    {
        // Closes the store before deleting its files, then reads Instance so that opening the new,
        // empty store happens here and not in the timed writes.
        KeyValueStorage.Existing?.Dispose();
        foreach (string file in Directory.GetFiles(StoreDir))
        {
            File.Delete(file);
        }
        _ = KeyValueStorage.Instance;
    }

    [Benchmark, BenchmarkCategory("Set and flush")]
    public void StoreSetAndFlush()
    {
        for (int i = 0; i < m_keys.Length; i++)
        {
            KeyValueStorage.SetValue(m_keys[i], i);
        }
        // Part of the timed work, to set against the commit that ends the SQLite batch.
        KeyValueStorage.Flush();
    }

    [IterationSetup(Targets = new[] { nameof(SqliteSetAndFlush) })]
    public void FreshSqlite()
    {
        // The connection has to be closed before its file goes. File.Delete accepts a missing
        // file, so the first iteration needs no special case.
        CloseSqlite();
        File.Delete(SqlitePath);
        m_sqlite = OpenSqlite();
    }

    [IterationCleanup(Targets = new[] { nameof(SqliteSetAndFlush), nameof(SqliteReopenAndReplay), nameof(SqliteCompact) })]
    public void CloseSqlite()
    {
        m_sqlite?.Dispose();
        m_sqlite = null;
        SqliteConnection.ClearAllPools();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Set and flush")]
    public void SqliteSetAndFlush() => SqliteWrite(m_sqlite!);

    // ---- reopen and replay ----

    [IterationSetup(Targets = new[] { nameof(StoreReopenAndReplay) })]
    public void StoreWithKeysClosed()
    {
        // Fills the store if needed, then closes it, so that the timed GetKeySpace call has to
        // open and replay it.
        EnsureStoreHoldsKeys();
        KeyValueStorage.Existing!.Dispose();
    }

    /// <summary>A start of the store: replay and verify every record, then compact and reopen for appending.</summary>
    [Benchmark, BenchmarkCategory("Reopen and replay")]
    public int StoreReopenAndReplay() => KeyValueStorage.GetKeySpace().Count;

    [IterationSetup(Targets = new[] { nameof(SqliteReopenAndReplay) })]
    public void SqliteWithKeysClosed()
    {
        EnsureSqliteHoldsKeys();
        CloseSqlite();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Reopen and replay")]
    public int SqliteReopenAndReplay()
    {
        // Kept in the field so that the iteration cleanup closes it outside the timed part.
        m_sqlite = OpenSqlite();
        // Reads each row into a map, because opening a SQLite file loads no rows by itself, while
        // the store's replay ends with its keys in memory.
        var map = new Dictionary<string, long>(Keys, StringComparer.Ordinal);
        using var command = m_sqlite.CreateCommand();
        command.CommandText = "SELECT k, v FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            map[reader.GetString(0)] = reader.GetInt64(1);
        }
        return map.Count;
    }

    // ---- compact ----

    [IterationSetup(Targets = new[] { nameof(StoreCompact) })]
    public void StoreWithKeysOpen() => EnsureStoreHoldsKeys();

    /// <summary>What every pause does: flush, close, compact into a fresh journal and reopen.</summary>
    [Benchmark, BenchmarkCategory("Compact")]
    public void StoreCompact() => KeyValueStorage.Instance.OnApplicationPaused(true);

    [IterationSetup(Targets = new[] { nameof(SqliteCompact) })]
    public void SqliteWithKeysOpen()
    {
        EnsureSqliteHoldsKeys();
        CloseSqlite();
        m_sqlite = OpenSqlite();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Compact")]
    public void SqliteCompact()
    {
        using var command = m_sqlite!.CreateCommand();
        // The checkpoint moves the write-ahead log into the database file and cuts the log to zero
        // length; VACUUM then rewrites the database without its free pages.
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); VACUUM;";
        command.ExecuteNonQuery();
    }

    // ---- helpers ----

    private void EnsureStoreHoldsKeys()
    {
        // With no open store, or one with another number of keys, the files are deleted and
        // written anew; the null test comes first because GetKeySpace would otherwise be asked
        // with no store open.
        if (KeyValueStorage.Existing == null || KeyValueStorage.GetKeySpace().Count != Keys)
        {
            FreshStore();
            StoreSetAndFlush();
        }
    }

    private void EnsureSqliteHoldsKeys()
    {
        CloseSqlite();
        // An existing file is taken as filled: the set-and-flush benchmark writes the full key set
        // too, so its file can be reused here.
        if (!File.Exists(SqlitePath))
        {
            using var connection = OpenSqlite();
            SqliteWrite(connection);
        }
    }

    private SqliteConnection OpenSqlite()
    {
        // Without pooling, Dispose really closes the connection, which deleting the file and a
        // true reopen both depend on.
        var connection = new SqliteConnection("Data Source=" + SqlitePath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // FULL makes SQLite sync the log at each commit. WITHOUT ROWID keeps the rows in the
        // primary key's own tree instead of a table plus an index, and IF NOT EXISTS lets the same
        // call reopen a filled file.
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE IF NOT EXISTS kv (k TEXT PRIMARY KEY, v INTEGER) WITHOUT ROWID;";
        command.ExecuteNonQuery();
        return connection;
    }

    private void SqliteWrite(SqliteConnection connection)
    {
        // One transaction for the batch means one synced commit instead of one per key; leaving
        // before Commit rolls all of it back.
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT OR REPLACE INTO kv (k, v) VALUES ($k, $v)";
        // The statement is prepared once and only the parameter values change per row, so SQL
        // parsing is not repeated for each key.
        var k = command.Parameters.Add("$k", SqliteType.Text);
        var v = command.Parameters.Add("$v", SqliteType.Integer);
        command.Prepare();
        for (int i = 0; i < m_keys.Length; i++)
        {
            k.Value = m_keys[i];
            v.Value = i;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }
}
