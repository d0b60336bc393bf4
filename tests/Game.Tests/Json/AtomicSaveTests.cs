/*
 * Tests that a save either replaces its destination completely or leaves it untouched, for the
 * text and the binary variant alike. Write and WriteAndFail open a save through Open and fill it
 * through WriteThrough; the first then commits, the second throws before it can. The tests then
 * look at the destination and at the ".tmp" and ".bak" files beside it, inside a folder that is
 * made and deleted per test.
 */
using System.Text;
using Corvel.Core;

namespace Game.Tests.Json;

[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public sealed class AtomicSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each case its own
    /// empty folder.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicSaveTests()
    {
        Directory.CreateDirectory(m_folder);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(m_folder, name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CommitReplacesTheDestinationAndKeepsTheOldOneAsBak(bool text)
    {
        string path = PathOf("save.dat");
        File.WriteAllText(path, "old");
        Write(path, text, "new", commit: true);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CommitWithoutADestinationMovesTheFileInPlace(bool text)
    {
        string path = PathOf("fresh.dat");
        Write(path, text, "first", commit: true);
        Assert.Equal("first", File.ReadAllText(path));
        // With no earlier file there is nothing to back up, so no ".bak" may appear.
        Assert.False(File.Exists(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedWriteNeverReplacesTheGoodFile(bool text)
    {
        string path = PathOf("good.dat");
        File.WriteAllText(path, "good");
        // The exception must come through the save's disposal unchanged, and that disposal must
        // remove the temporary file.
        Assert.Throws<IOException>(() => WriteAndFail(path, text));
        Assert.Equal("good", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.False(File.Exists(path + ".bak"));
    }

    [Fact]
    public void TextIsUtf8WithoutAByteOrderMark()
    {
        string path = PathOf("text.txt");
        Write(path, text: true, "é", commit: true);
        // The two bytes are the UTF-8 form of é. Comparing the whole file would expose a leading
        // EF BB BF, which ReadAllText would silently skip.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path));
    }

    private static void Write(string path, bool text, string content, bool commit)
    {
        using var save = Open(path, text);
        WriteThrough(save, content);
        if (commit)
        {
            save.Commit();
        }
    }

    private static void WriteAndFail(string path, bool text)
    {
        // Leaving by the exception still disposes the save, now without a Commit, which is the
        // case under test.
        using var save = Open(path, text);
        WriteThrough(save, "partial");
        throw new IOException("disk full");
    }

    private static AAtomicSave Open(string path, bool text) => text ? new AtomicSaveText(path) : new AtomicSaveBinary(path);

    private static void WriteThrough(AAtomicSave save, string content)
    {
        if (save is AtomicSaveText text)
        {
            // Nothing is flushed here, so the content checks depend on Commit getting buffered
            // text to disk.
            text.StreamWriter.Write(content);
        }
        else
        {
            ((AtomicSaveBinary)save).BinaryStream.Write(Encoding.UTF8.GetBytes(content));
        }
    }
}
