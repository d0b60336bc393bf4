/*
 * Checks the desktop share sheet by the files it leaves in a folder under the headless host's data
 * directory. A typical test builds a SocialSharing_Stub on that folder, calls ShareImage, then
 * reads back the directory, LastSavedPath and the host's log. The remaining tests call the static
 * helpers that choose the folder, tidy a storage name and encode a texture. The folder path is
 * only composed beforehand, so tests that need files or an obstacle there create them first.
 */
using Corvel.Sharing;
using Engine;

namespace Game.Tests.Sharing;

/// <summary>The desktop stand-in of the share sheet: numbered pictures with their texts, old ones removed.</summary>
public sealed class SocialSharingStubTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly string m_folder;

    public SocialSharingStubTests()
    {
        // Nothing is created here: the stub has to make the folder itself on the first share.
        m_folder = Path.Combine(m_host.DataDirectory, "pictures", "Duck Colony");
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Red follows x and green follows y, so a mirrored or shifted picture would not match after
    /// decoding. At the default 6 × 4 the largest values are 200 and 180, within a byte; a width of
    /// 8 would already wrap.
    /// </summary>
    private static Texture Picture(int width = 6, int height = 4)
    {
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                image.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 60), 90));
            }
        }
        return Texture.FromImage("card", image);
    }

    /// <summary>
    /// Sorted because the order of GetFiles is not guaranteed. It throws if the folder does not
    /// exist.
    /// </summary>
    private string[] Names() => Directory.GetFiles(m_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void ASharedPictureIsTheNextNumberAfterTheLargestWithItsTextBesideIt()
    {
        Directory.CreateDirectory(m_folder);
        // Only 12 and 9 count, and 12 is the larger as a number, so the next is 013. The others
        // have no number, another extension or another name.
        foreach (var name in new[] { "screenshot_012.png", "screenshot_9.png", "screenshot_x.png", "screenshot_044.jpg", "other_050.png" })
        {
            File.WriteAllText(Path.Combine(m_folder, name), "old");
        }
        var stub = new SocialSharing_Stub(m_folder);
        var picture = Picture();

        // The text file gets the second text and the link, joined by a space; the first text is
        // not written.
        stub.ShareImage(picture, "unused", "Look at my duck!", "https://ducks.example/get", "screenshot", ".png");

        string path = Path.Combine(m_folder, "screenshot_013.png");
        Assert.Equal(path, stub.LastSavedPath);
        var decoded = PngDecoder.Decode(File.ReadAllBytes(path));
        Assert.Equal(picture.Image!.Pixels, decoded.Pixels);
        Assert.Equal("Look at my duck! https://ducks.example/get", File.ReadAllText(Path.ChangeExtension(path, ".txt")));
        Assert.True(m_host.Log!.Contains(LogSeverity.Normal, "Image saved to: " + path));
        // The earlier picture keeps its content, so the new number did not overwrite it.
        Assert.Equal("old", File.ReadAllText(Path.Combine(m_folder, "screenshot_012.png")));
    }

    [Fact]
    public void AnEmptyFolderStartsAtOneAndWithoutALinkTheTextGoesAlone()
    {
        // The folder does not exist yet, so the first share creates it and numbers from 001. The
        // second finds that file and takes 002.
        var stub = new SocialSharing_Stub(m_folder);
        stub.ShareImage(Picture(), "", "Look!", "", "screenshot", ".png");
        stub.ShareImage(Picture(), "", "Look!", "", "screenshot", ".png");

        Assert.Equal(new[] { "screenshot_001.png", "screenshot_001.txt", "screenshot_002.png", "screenshot_002.txt" }, Names());
        Assert.Equal("Look!", File.ReadAllText(Path.Combine(m_folder, "screenshot_002.txt")));
    }

    [Fact]
    public void OnlyTheNewestPicturesAndTheirTextsAreKept()
    {
        // Five shares with room for three: 001 and 002 are removed together with their texts, and
        // numbering goes on to 005.
        var stub = new SocialSharing_Stub(m_folder) { KeepCount = 3 };
        for (int i = 0; i < 5; i++)
        {
            stub.ShareImage(Picture(), "", "Look!", "", "screenshot", ".png");
        }

        Assert.Equal(
            new[] { "screenshot_003.png", "screenshot_003.txt", "screenshot_004.png", "screenshot_004.txt", "screenshot_005.png", "screenshot_005.txt" },
            Names());
    }

    /// <summary>
    /// A name with a reserved character, or an empty one, becomes "screenshot", while spaces and
    /// dots are just dropped. An extension holding separators or a null character is replaced by
    /// ".png".
    /// </summary>
    public static TheoryData<string, string, string> UnsafeNames => new()
    {
        // name, extension, the file written
        { "../../evil", ".png", "screenshot_001.png" },
        { "my duck.v2", ".png", "myduckv2_001.png" },
        { "screenshot", "/../../x.png", "screenshot_001.png" },
        { "screenshot", ".png\0", "screenshot_001.png" },
        { "", ".png", "screenshot_001.png" },
    };

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void NamesAndExtensionsFromTheCallerNeverLeaveTheFolder(string name, string extension, string written)
    {
        var stub = new SocialSharing_Stub(m_folder);
        stub.ShareImage(Picture(), "", "Look!", "", name, extension);

        Assert.Equal(Path.Combine(m_folder, written), stub.LastSavedPath);
        // Counts from the folder's parent downwards, so a file written beside the folder would
        // raise the number above the expected picture and text.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(m_host.DataDirectory, "pictures"), "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedAndNothingThrows()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(m_folder)!);
        // The parent exists, but a file occupies the folder's own path, so the folder cannot be
        // created.
        File.WriteAllText(m_folder, "a file where the folder should be");
        var stub = new SocialSharing_Stub(m_folder);

        stub.ShareImage(Picture(), "", "Look!", "", "screenshot", ".png");

        // The call returns normally; the failure shows in this null and in the logged error.
        Assert.Null(stub.LastSavedPath);
        Assert.Contains(m_host.Log!.Messages(LogSeverity.Error), m => m.StartsWith("The shared picture could not be saved in '" + m_folder + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFolderIsTheAppsInThePicturesFolderElseSharesInTheDataFolder()
    {
        string pictures = Path.Combine(m_host.DataDirectory, "pictures");
        // FolderFor uses the pictures folder only if it exists, and then creates the app's folder
        // inside it. A missing or empty path leads to the data folder.
        Directory.CreateDirectory(pictures);

        Assert.Equal(Path.Combine(pictures, "Duck Colony"), SocialSharing_Stub.FolderFor(pictures));
        Assert.True(Directory.Exists(Path.Combine(pictures, "Duck Colony")));
        string fallback = Path.Combine(AppInfo.PersistentDataPath, "shares");
        Assert.Equal(fallback, SocialSharing_Stub.FolderFor(Path.Combine(pictures, "missing")));
        Assert.Equal(fallback, SocialSharing_Stub.FolderFor(""));
    }

    [Fact]
    public void AMessageIsOnlyLogged()
    {
        new SocialSharing_Stub(m_folder).ShareMessage("Hello", "unused", "https://ducks.example");

        Assert.True(m_host.Log!.Contains(LogSeverity.Normal, "This is a Shared Message 'Hello https://ducks.example'"));
        // Neither building the stub nor sharing a message creates the folder.
        Assert.False(Directory.Exists(m_folder));
    }

    /// <summary>
    /// White space and dots are removed, but one reserved character discards the whole name for the
    /// fallback. An empty name comes back empty, not as the fallback.
    /// </summary>
    public static TheoryData<string, string> StorageNames => new()
    {
        { "my duck.png", "myduckpng" },
        { "\tduck\n", "duck" },
        { "a<b", "fallback" },
        { "x/y", "fallback" },
        { "what?", "fallback" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(StorageNames))]
    public void StorageNamesLoseWhiteSpaceAndDotsOrFallBackOnReservedCharacters(string name, string expected)
        => Assert.Equal(expected, SocialSharing.GetValidLocalStorageName(name, "fallback"));

    /// <summary>
    /// The extension is matched without regard to case. An unknown one gives the same leading bytes
    /// as ".png" and is the only case that logs an error.
    /// </summary>
    public static TheoryData<string, byte[], bool> Encodings => new()
    {
        { ".png", new byte[] { 137, 80, 78, 71 }, false },
        { ".PNG", new byte[] { 137, 80, 78, 71 }, false },
        { ".jpg", new byte[] { 0xFF, 0xD8, 0xFF }, false },
        { ".gif", new byte[] { 137, 80, 78, 71 }, true },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void TheExtensionChoosesTheEncodingAndAnUnknownOneIsLoggedAndWrittenAsPng(string extension, byte[] signature, bool logged)
    {
        var bytes = SocialSharing_Platform.EncodeTexture(Picture(), extension);

        Assert.Equal(signature, bytes.Take(signature.Length));
        Assert.Equal(logged, m_host.Log!.Contains(LogSeverity.Error, "Unknown File Extension for encoding: " + extension));
    }
}
