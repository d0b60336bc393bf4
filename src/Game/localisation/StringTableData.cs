using Engine;

namespace Corvel.Localisation.Definitions;

/// <summary>
/// The texts of one language from one source, in authored order. Stored as a JSON list of
/// {"Key", "Value"} objects, so a key authored twice survives loading and can be reported.
/// </summary>
public sealed class StringTableData : DataAsset
{
    public List<StringTableEntry> Strings = new();
}
