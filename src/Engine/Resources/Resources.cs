using System.Text.Json;

namespace Engine;

/// <summary>Base of authored, read-only data records loaded by name.</summary>
public abstract class DataAsset
{
    /// <summary>The name the asset was loaded under (its path's last part).</summary>
    public string Name { get; set; } = string.Empty;
}

/// <summary>A text or binary file loaded as a resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// Packaged resources by path and type, from the game's data folder or registered by code.
/// A data asset of type T is read from "{path}.json"; a <see cref="TextAsset"/> from the file with
/// that path (or with .txt, .json or .bytes added); a <see cref="Texture"/> from "{path}.png".
/// A missing or wrong-typed resource gives null. Loaded resources are cached.
/// Safe to call from more than one thread (a host may load content on a worker while it opens its
/// window): each resource is loaded once, by the first thread to ask; another thread asking for it
/// meanwhile waits for that load, and loads of different resources run side by side.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> s_registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), object?> s_cache = new();
    private static readonly Dictionary<(string, Type), PendingLoad> s_pending = new();
    private static readonly object s_lock = new();
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static string? s_root;

    // Counts the changes (a registration, a cleared cache, a new root) that make a load already under way stale.
    private static int s_generation;

    // How many loads this thread is inside: a resource that loads others (a registry of assets) is one.
    [ThreadStatic]
    private static int s_loadDepth;

    /// <summary>The data folder; by default "data" next to the binaries.</summary>
    public static string Root
    {
        get => s_root ??= Path.Combine(AppContext.BaseDirectory, "data");
        set
        {
            lock (s_lock)
            {
                s_root = value;
                s_cache.Clear();
                s_generation++;
            }
        }
    }

    /// <summary>Options used for data assets, so tools can read and write the same format.</summary>
    public static JsonSerializerOptions JsonOptions => s_json;

    /// <summary>Registers a resource built by code; it wins over files of the same path.</summary>
    public static void Register(string path, Func<object?> factory)
    {
        lock (s_lock)
        {
            s_registered[path] = factory;
            Invalidate(path);
            s_generation++;
        }
    }

    public static void Register(string path, object asset) => Register(path, () => asset);

    public static void Unregister(string path)
    {
        lock (s_lock)
        {
            s_registered.Remove(path);
            Invalidate(path);
            s_generation++;
        }
    }

    public static void ClearCache()
    {
        lock (s_lock)
        {
            s_cache.Clear();
            s_generation++;
        }
    }

    /// <summary>
    /// Releases assets nothing references any more. Loaded data is shared through the cache by every
    /// loader, and textures are owned by what draws them, so there is nothing to free here: the
    /// operation is done at once. Callers yield it so their order stays right if that changes.
    /// </summary>
    public static AssetReleaseOperation UnloadUnusedAssets() => new();

    public static T? Load<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        while (true)
        {
            PendingLoad? other;
            PendingLoad? mine = null;
            int generation;
            lock (s_lock)
            {
                if (s_cache.TryGetValue(key, out var cached))
                {
                    return cached as T;
                }
                if (!s_pending.TryGetValue(key, out other))
                {
                    mine = new PendingLoad();
                    s_pending[key] = mine;
                }
                generation = s_generation;
            }
            if (other != null)
            {
                // Inside a load of its own a thread does not wait (the load it would wait for may be waiting
                // for this one, or be this one: a resource that leads back to itself); it loads it too.
                if (s_loadDepth > 0)
                {
                    return LoadUncached<T>(path);
                }
                if (other.Wait(out object? result))
                {
                    return result as T;
                }
                continue; // that load failed: this thread tries for itself
            }
            return LoadAndPublish<T>(path, key, mine!, generation);
        }
    }

    private static T? LoadAndPublish<T>(string path, (string, Type) key, PendingLoad pending, int generation) where T : class
    {
        T? loaded = null;
        bool succeeded = false;
        s_loadDepth++;
        try
        {
            loaded = LoadUncached<T>(path);
            succeeded = true;
            return loaded;
        }
        finally
        {
            s_loadDepth--;
            lock (s_lock)
            {
                s_pending.Remove(key);
                // A load overtaken by a change to the resources is handed to those waiting, as if it had
                // finished before the change, but not kept.
                if (succeeded && generation == s_generation)
                {
                    s_cache[key] = loaded;
                }
            }
            pending.Finish(loaded, succeeded);
        }
    }

    private static T? LoadUncached<T>(string path) where T : class
    {
        if (s_registered.TryGetValue(path, out var factory))
        {
            try
            {
                return factory() as T;
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                return null;
            }
        }
        if (!IsSafePath(path))
        {
            EngineLog.LogError($"Resource path '{path}' is not a plain relative path.");
            return null;
        }
        string basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        try
        {
            if (typeof(T) == typeof(TextAsset))
            {
                foreach (var candidate in new[] { basePath, basePath + ".txt", basePath + ".json", basePath + ".bytes" })
                {
                    if (File.Exists(candidate))
                    {
                        return new TextAsset(Path.GetFileName(path), File.ReadAllBytes(candidate)) as T;
                    }
                }
                return null;
            }
            if (typeof(T) == typeof(Texture))
            {
                string png = basePath + ".png";
                return File.Exists(png) ? Texture.FromFile(Path.GetFileName(path), png) as T : null;
            }
            string json = basePath + ".json";
            if (!File.Exists(json))
            {
                return null;
            }
            using var stream = File.OpenRead(json);
            var asset = JsonSerializer.Deserialize<T>(stream, s_json);
            if (asset is DataAsset data && string.IsNullOrEmpty(data.Name))
            {
                data.Name = Path.GetFileName(path);
            }
            return asset;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.LogError($"Resource '{path}' as {typeof(T).Name} could not be read: {e.Message}");
            return null;
        }
    }

    private static bool IsSafePath(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains('\\'))
        {
            return false;
        }
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A load under way, which other threads asking for the same resource wait for.</summary>
    private sealed class PendingLoad
    {
        private bool m_done;
        private bool m_succeeded;
        private object? m_result;

        public void Finish(object? result, bool succeeded)
        {
            lock (this)
            {
                m_result = result;
                m_succeeded = succeeded;
                m_done = true;
                Monitor.PulseAll(this);
            }
        }

        /// <summary>Waits for the load; false when it failed with an exception.</summary>
        public bool Wait(out object? result)
        {
            lock (this)
            {
                while (!m_done)
                {
                    Monitor.Wait(this);
                }
                result = m_result;
                return m_succeeded;
            }
        }
    }

    private static void Invalidate(string path)
    {
        var stale = s_cache.Keys.Where(k => k.Item1 == path).ToList();
        foreach (var key in stale)
        {
            s_cache.Remove(key);
        }
    }
}
