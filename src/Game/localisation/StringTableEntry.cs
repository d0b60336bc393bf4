namespace Corvel.Localisation;

/// <summary>One key and its text in a string table.</summary>
public sealed class StringTableEntry
{
    public string Key = string.Empty;
    public string Value = string.Empty;

    public StringTableEntry()
    {
    }

    public StringTableEntry(string k, string v)
    {
        Key = k;
        Value = v;
    }

    public StringTableEntry(StringTableEntry other)
    {
        Key = other.Key;
        Value = other.Value;
    }
}
