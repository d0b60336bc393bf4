/*
 * Turns a duck into a flat map of text values and back. Save and Load must agree on the keys and
 * on invariant number text. Load reads through RequireBool, RequireFloat and SaveMap, then hands
 * the genome to Initialize, which sets the duck up again.
 */
using System.Globalization;
using System.Numerics;

namespace Tav;

public sealed partial class DuckV2
{
    public void Save(Dictionary<string, string> values)
    {
        // A duck without a genome writes no genome entries, only its own values.
        DNA?.Save(values);
        var p = Transform.Position;
        values["PosX"] = p.X.ToString(CultureInfo.InvariantCulture);
        values["PosY"] = p.Y.ToString(CultureInfo.InvariantCulture);
        values["ID"] = SaveMap.Text(ID);
        values["Fav"] = IsFavourite ? "True" : "False";
        values["CloneNext"] = NextEggIsClone ? "True" : "False";
        // Only a name given by the player is stored; otherwise DuckName keeps building the
        // translated number from the ID.
        if (!string.IsNullOrEmpty(m_customDuckName))
        {
            values["DuckName"] = m_customDuckName;
        }
    }

    /// <summary>Restores a duck made by the colony manager; a map lacking a required key, or with a value that does not parse, is a <see cref="FormatException"/>.</summary>
    public void Load(Dictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Everything is parsed, the genome included, before the first field is set, so a bad map
        // throws and leaves the duck as it was.
        int id = SaveMap.RequireInt(values, "ID");
        bool cloneNext = RequireBool(values, "CloneNext");
        float x = RequireFloat(values, "PosX");
        float y = RequireFloat(values, "PosY");
        // Fav may be absent, and the duck then keeps its present mark; if present it must parse.
        bool? favourite = SaveMap.TryGetText(values, "Fav", out _) ? RequireBool(values, "Fav") : null;

        var dna = new DuckDNA();
        dna.Load(values);

        ID = id;
        if (favourite is { } fav)
        {
            IsFavourite = fav;
        }
        if (SaveMap.TryGetText(values, "DuckName", out string name))
        {
            DuckName = name;
        }
        NextEggIsClone = cloneNext;
        // Not brand new, so the saved ID stays and the counter does not move. ID and name are set
        // first because Initialize announces the duck.
        Initialize(dna, null, brandNew: false);
        Transform.Position = new Vector3(x, y, 0f);
    }

    internal static bool RequireBool(Dictionary<string, object> values, string key)
    {
        if (!SaveMap.TryGetText(values, key, out string text))
        {
            throw new FormatException($"Saved map has no \"{key}\".");
        }
        return bool.TryParse(text, out bool value) ? value : throw new FormatException($"Saved \"{key}\" is not True or False: '{text}'.");
    }

    internal static float RequireFloat(Dictionary<string, object> values, string key)
    {
        if (!SaveMap.TryGetText(values, key, out string text))
        {
            throw new FormatException($"Saved map has no \"{key}\".");
        }
        // Float style allows a sign and an exponent but no thousands separator, so "1,5" throws
        // instead of being read as 15.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            ? value
            : throw new FormatException($"Saved \"{key}\" is not a number: '{text}'.");
    }
}
