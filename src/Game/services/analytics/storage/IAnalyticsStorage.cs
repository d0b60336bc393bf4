namespace Corvel.Analytics;

/// <summary>
/// The few values analytics keeps across runs, by key, through a write-back cache: reads are served
/// from memory after the first, writes change only the cache, and <see cref="Flush"/> writes every
/// cached value back. Main thread only.
/// </summary>
public interface IAnalyticsStorage
{
    int GetInt(string key, int defaultValue);

    float GetFloat(string key, float defaultValue);

    double GetDouble(string key, double defaultValue);

    string? GetString(string key, string? defaultValue);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetDouble(string key, double value);

    void SetString(string key, string? value);

    void IncrementInt(string key, int value);

    void IncrementFloat(string key, float value);

    void IncrementDouble(string key, double value);

    void Flush();
}
