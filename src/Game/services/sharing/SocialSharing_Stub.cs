using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Sharing;

/// <summary>
/// Sharing where the platform has no share sheet (the desktop): a picture is saved as the next
/// numbered file ("screenshot_001.png", "screenshot_002.png"…) in <see cref="Folder"/>, with the text
/// that would have gone with it in a ".txt" file of the same name, and the path is logged. Only the
/// newest <see cref="KeepCount"/> pictures are kept, so repeated shares do not fill the disk.
/// A message is only logged.
/// </summary>
public sealed class SocialSharing_Stub : SocialSharing_Platform
{
    public const string FallbackFolderName = "shares";
    public const string FallbackStorageName = "screenshot";
    public const string FallbackExtension = ".png";
    public const string TextExtension = ".txt";
    public const int DefaultKeepCount = 10;

    private static readonly Regex s_extensionShape = new(@"^\.[A-Za-z0-9]{1,8}$", RegexOptions.CultureInvariant);

    public SocialSharing_Stub(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    /// <summary>Where the pictures go.</summary>
    public string Folder { get; }

    /// <summary>How many of the newest pictures (with their texts) stay after a share.</summary>
    public int KeepCount { get; set; } = DefaultKeepCount;

    /// <summary>The path of the last picture saved, or null.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>
    /// The folder named after the app in the user's pictures folder, or "shares" in the data folder when
    /// the user has no pictures folder (a build machine) or it cannot be written.
    /// </summary>
    public static string DefaultFolder()
        => FolderFor(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The app's folder in <paramref name="picturesFolder"/> when that exists and takes the folder, else "shares" in the data folder.</summary>
    public static string FolderFor(string? picturesFolder)
    {
        if (!string.IsNullOrEmpty(picturesFolder) && Directory.Exists(picturesFolder))
        {
            string folder = Path.Combine(picturesFolder, FolderNameOf(Parameters.AppName));
            try
            {
                Directory.CreateDirectory(folder);
                return folder;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(LogID.SHARING, "The pictures folder '{0}' cannot be used ({1}); shares go to the data folder.", folder, e.Message);
            }
        }
        return Path.Combine(AppInfo.PersistentDataPath, FallbackFolderName);
    }

    public override void ShareMessage(string genericMessage, string twitterMessage, string appUrl)
        => EngineLog.Log("This is a Shared Message '" + genericMessage + " " + appUrl + "'");

    public override void ShareImage(Texture image, string facebookShareText, string twitterShareText, string shareLink, string localStorageName, string fileExtension)
    {
        byte[] bytes = EncodeTexture(image, fileExtension);
        string name = SocialSharing.GetValidLocalStorageName(localStorageName ?? string.Empty, FallbackStorageName);
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            name = FallbackStorageName;
        }
        // The extension becomes part of a path: anything but a dot and a few letters or digits is refused.
        string extension = fileExtension != null && s_extensionShape.IsMatch(fileExtension) ? fileExtension : FallbackExtension;
        try
        {
            Directory.CreateDirectory(Folder);
            string path = WriteNextFree(name, extension, bytes);
            File.WriteAllText(Path.ChangeExtension(path, TextExtension), JoinTextAndLink(twitterShareText, shareLink), new UTF8Encoding(false));
            LastSavedPath = path;
            EngineLog.Log("Image saved to: " + path);
            RemoveOld(name, extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The shared picture could not be saved in '" + Folder + "': " + e.Message);
        }
    }

    /// <summary>The numbers of the pictures named <paramref name="name"/>_N<paramref name="extension"/> in the folder, with their paths.</summary>
    public List<(long Number, string Path)> NumberedFiles(string name, string extension)
    {
        var found = new List<(long, string)>();
        if (!Directory.Exists(Folder))
        {
            return found;
        }
        var pattern = new Regex("^" + Regex.Escape(name) + @"_(\d+)(?=" + Regex.Escape(extension) + "$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        foreach (var path in Directory.EnumerateFiles(Folder, name + "_*" + extension))
        {
            var match = pattern.Match(Path.GetFileName(path));
            if (match.Success && long.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long number))
            {
                found.Add((number, path));
            }
        }
        found.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    // The largest number in use plus one; a file that appears meanwhile (another copy of the game) is never overwritten.
    private string WriteNextFree(string name, string extension, byte[] bytes)
    {
        var existing = NumberedFiles(name, extension);
        long next = existing.Count > 0 ? existing[^1].Number + 1 : 1;
        for (int attempt = 0; ; attempt++, next++)
        {
            string path = Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "{0}_{1:D3}{2}", name, next, extension));
            try
            {
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                stream.Write(bytes);
                return path;
            }
            catch (IOException) when (File.Exists(path) && attempt < 100)
            {
            }
        }
    }

    private void RemoveOld(string name, string extension)
    {
        var files = NumberedFiles(name, extension);
        for (int i = 0; i < files.Count - Math.Max(1, KeepCount); i++)
        {
            try
            {
                File.Delete(files[i].Path);
                File.Delete(Path.ChangeExtension(files[i].Path, TextExtension));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(LogID.SHARING, "An old shared picture '{0}' could not be removed: {1}", files[i].Path, e.Message);
            }
        }
    }

    private static string FolderNameOf(string appName)
    {
        string name = (appName ?? string.Empty).Trim();
        bool usable = name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
            && name.IndexOfAny(SocialSharing.ReservedCharacters) < 0;
        return usable ? name : "DuckColony";
    }
}
