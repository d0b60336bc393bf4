/*
 * Holds key and text pairs in a plain list without an index, so a repeated key stays as a separate
 * entry.
 */
using Engine;

namespace Corvel.Localisation;

/// <summary>One language's texts, in authored order: "BaseLocalisation/strings_{language}".</summary>
public sealed class StringTable : DataAsset
{
    public List<Entry> Strings = new();

    public sealed class Entry
    {
        public string Key = string.Empty;
        public string Value = string.Empty;

        public Entry()
        {
        }

        /// <summary>
        /// Replaces the empty-string defaults with the arguments as given, null included.
        /// </summary>
        public Entry(string key, string value)
        {
            Key = key;
            Value = value;
        }
    }
}
