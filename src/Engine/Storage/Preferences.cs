/*
 * Keeps typed settings as strings in a dictionary that is filled from a JSON file on first access.
 * Setters and deletions change only the dictionary and raise a dirty flag, which decides whether a
 * save writes anything. The file groups entries into one section per kind, and saving and reading
 * must agree on the section names. Numbers are formatted and parsed with the invariant culture, so
 * a file reads the same under any locale.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Small settings by key (text, integer, float), kept in one file in the data directory.
/// Changes live in memory until <see cref="Save"/>, which writes the file atomically; the engine
/// also saves on quit. A key holds one kind of value: setting another kind replaces it.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>
    /// Null means not read yet; the first access through Entries loads it.
    /// </summary>
    private static Dictionary<string, Entry>? s_entries;
    private static bool s_dirty;

    private enum Kind
    {
        Text,
        Int,
        Float,
    }

    /// <summary>
    /// The kind travels with the text so that a getter of another kind can reject the entry.
    /// </summary>
    private readonly record struct Entry(Kind Kind, string Value);

    private static Dictionary<string, Entry> Entries => s_entries ??= Read();

    public static string FilePath => Path.Combine(AppInfo.PersistentDataPath, FileName);

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    /// <summary>
    /// The removal always runs, and the flag stays set if an earlier change is still unsaved.
    /// </summary>
    public static void DeleteKey(string key) => s_dirty |= Entries.Remove(key);

    public static void DeleteAll()
    {
        Entries.Clear();
        s_dirty = true;
    }

    public static string GetString(string key, string defaultValue = "")
        => Entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Value : defaultValue;

    /// <summary>
    /// A kind mismatch gives the default, not a conversion: after SetFloat("x", 1f), GetInt("x", 5)
    /// returns 5.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
        => Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int && int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float && float.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    /// <summary>
    /// Null is stored as empty text, so the key exists afterwards.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.Text, value ?? string.Empty));

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The "R" format keeps enough digits for the same float to be parsed back.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    /// <summary>Writes the file when anything changed: a temporary file first, then moved over the old one.</summary>
    public static void Save()
    {
        // Without a change nothing is written, so a session that only reads never creates the
        // file.
        if (!s_dirty || s_entries == null)
        {
            return;
        }
        var document = new Dictionary<string, Dictionary<string, string>>
        {
            ["text"] = new(),
            ["int"] = new(),
            ["float"] = new(),
        };
        foreach (var (key, entry) in s_entries)
        {
            document[entry.Kind switch { Kind.Int => "int", Kind.Float => "float", _ => "text" }][key] = entry.Value;
        }
        string path = FilePath;
        // Placed beside the target so the move stays within one directory.
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, document);
            // The data must reach the disk before the move, or a crash could leave the new name
            // pointing at incomplete content. The using block also has to close the stream first,
            // since it is opened without sharing.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        // Cleared last: if writing or moving throws, the flag stays set and the next save tries
        // again.
        s_dirty = false;
    }

    /// <summary>Drops the in-memory copy so the next access reads the file again (a restart, for tests).</summary>
    public static void Reload()
    {
        // Unsaved changes are lost here.
        s_entries = null;
        s_dirty = false;
    }

    private static void Set(string key, Entry entry)
    {
        // Rejects a null key before the file is read or the flag raised.
        ArgumentNullException.ThrowIfNull(key);
        Entries[key] = entry;
        s_dirty = true;
    }

    private static Dictionary<string, Entry> Read()
    {
        // Ordinal keys make "Volume" and "volume" two settings.
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string path = FilePath;
        if (!File.Exists(path))
        {
            return entries;
        }
        try
        {
            using var stream = File.OpenRead(path);
            var document = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(stream);
            if (document == null)
            {
                return entries;
            }
            // A key found in several sections keeps the last one read, so float wins over int and
            // int over text.
            foreach (var (section, kind) in new[] { ("text", Kind.Text), ("int", Kind.Int), ("float", Kind.Float) })
            {
                if (document.TryGetValue(section, out var values) && values != null)
                {
                    foreach (var (key, value) in values)
                    {
                        entries[key] = new Entry(kind, value ?? string.Empty);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // Parsing finishes before any entry is added, so a malformed file yields an empty set,
            // not a partial one.
            EngineLog.LogError($"Preferences file '{path}' could not be read ({e.Message}); starting with none.");
        }
        return entries;
    }
}
