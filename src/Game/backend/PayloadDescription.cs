/*
 * Converts a payload's description between an answer tree and an object. CreateFromDataTree reads
 * through Helpers and gives a full description or null; ToDataTree writes the same keys back in a
 * form it accepts.
 */
using System.Globalization;
using Corvel.Core;
using Corvel.Core.Logging;

namespace Corvel.Vantor;

/// <summary>Names a downloadable payload of backend data (a remote-configuration resource or an inbox message).</summary>
public sealed class PayloadDescription
{
    public string GUID = string.Empty;
    public string Alias = string.Empty;
    public string URL = string.Empty;
    public string Hash = string.Empty;
    public int ID;
    public int Version;
    /// <summary>
    /// Read as a long, since values above 2147483647 do not fit an int; the unchecked cast then
    /// keeps the low 32 bits, so -1 becomes 4294967295.
    /// </summary>
    public uint CRC;

    /// <summary>A description from its seven members, or null when any is missing or of the wrong kind.</summary>
    public static PayloadDescription? CreateFromDataTree(IReadOnlyDictionary<string, object?>? tree)
    {
        if (tree == null)
        {
            return null;
        }
        Log.Verbose(LogID.VANTOR, "Payload description: {0}", BodyMasker.ToLogText((object)tree));
        // The chain stops at the first failed read. A JSON null fails like a missing key, and so
        // does a number outside its target type: an id of 3000000000 does not fit an int. Empty
        // strings pass.
        if (!Helpers.TryGetTypedValue(tree, "guid", (string?)null, out string? guid)
            || !Helpers.TryGetNumericValue(tree, "id", 0, out int id)
            || !Helpers.TryGetTypedValue(tree, "url", (string?)null, out string? url)
            || !Helpers.TryGetTypedValue(tree, "hash", (string?)null, out string? hash)
            || !Helpers.TryGetTypedValue(tree, "alias", (string?)null, out string? alias)
            || !Helpers.TryGetNumericValue(tree, "crc", 0L, out long crc)
            || !Helpers.TryGetNumericValue(tree, "version", 0, out int version))
        {
            return null;
        }
        return new PayloadDescription
        {
            GUID = guid!,
            ID = id,
            URL = url!,
            Hash = hash!,
            Alias = alias!,
            CRC = unchecked((uint)crc),
            Version = version,
        };
    }

    /// <summary>
    /// Integers are widened to long, so a CRC above the int range stays positive.
    /// </summary>
    public Dictionary<string, object?> ToDataTree() => new(StringComparer.Ordinal)
    {
        ["guid"] = GUID,
        ["id"] = (long)ID,
        ["url"] = URL,
        ["hash"] = Hash,
        ["alias"] = Alias,
        ["crc"] = (long)CRC,
        ["version"] = (long)Version,
    };

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[PayloadDescription: GUID={0}, Alias={1}, URL={2}, Hash={3}, ID={4}]", GUID, Alias, URL, Hash, ID);
}
