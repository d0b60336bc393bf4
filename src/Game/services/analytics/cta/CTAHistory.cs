using Corvel.Core;

namespace Corvel.Analytics;

/// <summary>
/// How often one offer was seen and taken: since the process started, and over the player's
/// lifetime. The lifetime counts are stored in analytics storage as {"ImpressionCount": n,
/// "ConversionCount": n} under "cta:" and the impression name; a history stored by older versions
/// under the bare name is read once, moved under the prefixed key and its old key removed.
/// </summary>
public sealed class CTAHistory
{
    public const string KeyPrefix = "cta:";

    public int NumberOfImpressionsThisSession;
    public int ImpressionCount;
    public int ConversionCount;

    private readonly string m_name;
    private readonly IAnalyticsStorage? m_storage;

    public CTAHistory(string name)
        : this(name, null)
    {
    }

    internal CTAHistory(string name, IAnalyticsStorage? storage)
    {
        m_name = name;
        m_storage = storage;
        if (storage != null)
        {
            Load(storage);
        }
    }

    public string Name => m_name;

    public static string StorageKeyFor(string name) => KeyPrefix + name;

    public void IncrementViews()
    {
        NumberOfImpressionsThisSession++;
        ImpressionCount++;
    }

    public void IncrementConversions() => ConversionCount++;

    /// <summary>Writes the lifetime counts and flushes the analytics storage (every cached analytics value).</summary>
    public void UpdateStorage()
    {
        if (m_storage == null)
        {
            return;
        }
        m_storage.SetString(StorageKeyFor(m_name), ToJson());
        m_storage.Flush();
    }

    public string ToJson() => JSON.Serialise(new Dictionary<string, object>(StringComparer.Ordinal)
    {
        ["ImpressionCount"] = ImpressionCount,
        ["ConversionCount"] = ConversionCount,
    });

    private void Load(IAnalyticsStorage storage)
    {
        if (TryParse(storage.GetString(StorageKeyFor(m_name), null)))
        {
            return;
        }
        // Older versions kept the history under the bare name, in a key space shared with the rest
        // of the game: only a text that is a history record is taken, and only then is the key removed.
        if (storage is AAnalyticsStorage backed && TryParse(backed.ReadStoredText(m_name)))
        {
            storage.SetString(StorageKeyFor(m_name), ToJson());
            backed.RemoveStored(m_name);
        }
    }

    private bool TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text) || JSON.Deserialise(text) is not Dictionary<string, object> map)
        {
            return false;
        }
        bool any = false;
        if (map.TryGetValue("ImpressionCount", out object? impressions) && impressions is long i)
        {
            ImpressionCount = (int)i;
            any = true;
        }
        if (map.TryGetValue("ConversionCount", out object? conversions) && conversions is long c)
        {
            ConversionCount = (int)c;
            any = true;
        }
        return any;
    }
}
