using Corvel.Core.Platform;

namespace Corvel.Core.Storage;

/// <summary>
/// What the store is made with. Read once, when the store is first used; set it before that.
/// </summary>
public sealed class KeyValueStorageSettings
{
    /// <summary>
    /// The default journal key. The journal's HMAC is an integrity check against torn or corrupted files,
    /// not a secret and not protection against tampering: the key ships in every copy of the game. Journals
    /// written with one key cannot be read with another, so it must stay the same across versions.
    /// </summary>
    public static ReadOnlySpan<byte> DefaultJournalKey => "DuckJournal"u8;

    /// <summary>Key of the record HMACs.</summary>
    public byte[] JournalKey { get; set; } = DefaultJournalKey.ToArray();

    /// <summary>Directory of the journal files. None: the engine's persistent data directory (or, on
    /// Android, the directory chosen through <see cref="Utilities"/>). A directory set here is used as it is.</summary>
    public string? DataDirectory { get; set; }

    public IFileSystem FileSystem { get; set; } = LocalFileSystem.Instance;

    /// <summary>Source of each record's random bytes. None: the shared cryptographic source.</summary>
    public IRandomByteSource? RandomSource { get; set; }

    /// <summary>The app's native utilities, where the platform has them (Android). None elsewhere, where
    /// the journal lies in the persistent data directory.</summary>
    public IUtilitiesPlatform? Utilities { get; set; }
}
