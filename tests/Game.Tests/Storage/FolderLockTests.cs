/*
 * Checks that a data folder has one owner at a time, and that a store whose journal is swapped
 * under it stops writing. StoreFixture supplies the folder and its paths, while the store itself
 * is driven through the static members of KeyValueStorage. Another process is played by opening
 * the lock file with no sharing, which fails for as long as this process holds it. A reservation
 * outlives the store, so a test that makes one ends it with StoreFolderLock.Release.
 */
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

/// <summary>One process per data folder: a second is refused before it reads or moves anything.</summary>
public sealed class FolderLockTests : IDisposable
{
    private readonly StoreFixture m_store = new();

    public void Dispose() => m_store.Dispose();

    private string LockPath => m_store.JournalPath + ".lock";

    // Another process holding the folder: its lock is an open file that shares nothing.
    private FileStream OtherProcessHoldsTheFolder() => new(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    [Fact]
    public void ASecondStoreOnTheSameFolderIsRefusedAndTouchesNothing()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        // The restart gives the folder a previous file as well as a journal, so that both can be
        // compared below.
        m_store.Restart();
        // The store has to let go of the lock first, or the next open of the lock file would
        // throw.
        KeyValueStorage.Existing!.Dispose();
        byte[] journal = m_store.JournalBytes();
        byte[] previous = File.ReadAllBytes(m_store.PreviousPath);

        using (OtherProcessHoldsTheFolder())
        {
            var refused = Assert.Throws<StoreInUseException>(() => KeyValueStorage.Instance);
            Assert.Contains(m_store.Directory, refused.Message);
            Assert.Null(KeyValueStorage.Existing);
            Assert.Equal(journal, m_store.JournalBytes());
            Assert.Equal(previous, File.ReadAllBytes(m_store.PreviousPath));
            Assert.False(File.Exists(m_store.BackupPath));
        }

        // The refusal must not stick: once the other holder is gone, the same process can start
        // the store and finds its value.
        m_store.Start();
        Assert.Equal("a=Int32:1", StoreFixture.Snapshot());
    }

    [Fact]
    public void TheStoreHoldsTheFolderForItsLifeAndAReservationSharesIt()
    {
        // Reserved before the store starts, so the store has to share a lock its own process
        // already holds instead of being refused by it.
        KeyValueStorage.ReserveDataFolder(m_store.Directory);
        m_store.Start();
        Assert.Throws<IOException>(OtherProcessHoldsTheFolder);
        KeyValueStorage.Existing!.Dispose();
        // The reservation still holds it after the store is gone.
        Assert.Throws<IOException>(OtherProcessHoldsTheFolder);
        StoreFolderLock.Release(LockPath);
        // The empty body is deliberate: opening the file without an exception is the check, and it
        // shows that one Release is enough.
        using (OtherProcessHoldsTheFolder())
        {
        }
    }

    [Fact]
    public void ARemovedLockFileStillRefusesASecondCopyAlsoThroughALink()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // there a lock file held open cannot be removed
        }
        m_store.Start();
        // Here the name goes while the store's handle stays open. A second copy could create a new
        // lock file at that path and lock it without conflict, so the refusal cannot rest on that
        // name alone.
        File.Delete(LockPath);
        string link = m_store.Directory + "-link";
        Directory.CreateSymbolicLink(link, m_store.Directory);
        try
        {
            // A path of its own, as another process has: the same folder through a link.
            Assert.Throws<StoreInUseException>(() => KeyValueStorage.ReserveDataFolder(link));
        }
        finally
        {
            // Removes only the link; the folder behind it is still needed below.
            Directory.Delete(link);
        }
        KeyValueStorage.Existing!.Dispose();
        // Succeeds only if the disposed store and the refused attempt left nothing held.
        KeyValueStorage.ReserveDataFolder(m_store.Directory);
        StoreFolderLock.Release(LockPath);
    }

    [Fact]
    public void AJournalReplacedUnderARunningStoreStopsItsWritesWithAnError()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        // Puts "a" into the file before it is moved, so the later comparison of the previous file
        // shows whether "b" or "c" was written through the old handle.
        KeyValueStorage.Flush();
        // Another copy rotates the files as its start does.
        File.Move(m_store.JournalPath, m_store.PreviousPath, overwrite: true);
        // Just the four header bytes of an empty journal, so any record added by the running store
        // would show up.
        File.WriteAllBytes(m_store.JournalPath, JournalFiles.Hex("4B560100"));
        byte[] previous = File.ReadAllBytes(m_store.PreviousPath);
        m_store.Log.Clear();

        KeyValueStorage.SetValue("b", 2);
        Assert.Throws<StoreJournalReplacedException>(KeyValueStorage.Flush);
        // Every later flush must throw as well, yet the log is to hold a single error, not one for
        // each attempt.
        KeyValueStorage.SetValue("c", 3);
        Assert.Throws<StoreJournalReplacedException>(KeyValueStorage.Flush);
        m_store.Pause();

        Assert.Contains(m_store.JournalPath, Assert.Single(m_store.Log.Messages(Engine.LogSeverity.Error)));
        Assert.Equal(JournalFiles.Hex("4B560100"), m_store.JournalBytes());
        Assert.Equal(previous, File.ReadAllBytes(m_store.PreviousPath));
        Assert.False(File.Exists(m_store.BackupPath));
    }

    [Fact]
    public void AFileWhereTheFolderShouldBeIsUnusable()
    {
        string file = Path.Combine(m_store.Directory, "not-a-folder");
        File.WriteAllText(file, "x");
        var unusable = Assert.Throws<StoreFolderUnusableException>(() => KeyValueStorage.ReserveDataFolder(file));
        Assert.Equal(file, unusable.Directory);
        Assert.Contains(file, unusable.Message);
        Assert.Contains("not a folder", unusable.Message);
    }
}
