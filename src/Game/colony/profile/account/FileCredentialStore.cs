using System.Text;
using Corvel.Core.Logging;
using Engine;

namespace Profile;

/// <summary>
/// The desktop credential store: one file in the user's data directory that only the user may read
/// and write. Where the OS has Unix permissions the file is created 0600 and tightened again if it is
/// found wider; on Windows the data directory under the user's profile is already private to the user.
/// The file is replaced whole through a temporary file, so a crash never leaves half a token.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "Account.credential";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OthersMask = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                           | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private readonly string? m_directory;

    /// <summary>A store in <paramref name="directory"/>, or, when none is given, in the engine's data directory at the time of use.</summary>
    public FileCredentialStore(string? directory = null)
    {
        m_directory = directory;
    }

    public string FilePath => Path.Combine(m_directory ?? AppInfo.PersistentDataPath, FileName);

    public bool TryGetToken(out string token)
    {
        token = string.Empty;
        string path = FilePath;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            RestrictToOwner(path);
            token = Encoding.UTF8.GetString(File.ReadAllBytes(path));
            return token.Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.ACCOUNT, "The sign-in credential could not be read: {0}", e.GetType().Name);
            token = string.Empty;
            return false;
        }
    }

    public bool SetToken(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        string path = FilePath;
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A leftover temporary file may have other permissions; start it afresh.
            File.Delete(temporary);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnly;
            }
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(token));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogID.ACCOUNT, "The sign-in credential could not be kept: {0}", e.GetType().Name);
            TryDelete(temporary);
            return false;
        }
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & OthersMask) != 0)
        {
            Log.Warning(LogID.ACCOUNT, "The sign-in credential file could be read by others; restricting it to its owner.");
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
