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
        m_store.Restart();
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

        m_store.Start();
        Assert.Equal("a=Int32:1", StoreFixture.Snapshot());
    }

    [Fact]
    public void TheStoreHoldsTheFolderForItsLifeAndAReservationSharesIt()
    {
        KeyValueStorage.ReserveDataFolder(m_store.Directory);
        m_store.Start();
        Assert.Throws<IOException>(OtherProcessHoldsTheFolder);
        KeyValueStorage.Existing!.Dispose();
        // The reservation still holds it after the store is gone.
        Assert.Throws<IOException>(OtherProcessHoldsTheFolder);
        StoreFolderLock.Release(LockPath);
        using (OtherProcessHoldsTheFolder())
        {
        }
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
