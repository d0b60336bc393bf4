/*
 * Turns an egg into a flat map of text values and rebuilds it from one. Saving stores the time
 * left but not the egg's state, so loading derives Ready or Incubating from that time. Loading
 * reads rarity, time and parents first, passes them to Initialize, and then writes over what
 * Initialize set.
 */
using System.Globalization;
using System.Numerics;

namespace Tav;

public sealed partial class Egg
{
    public void Save(Dictionary<string, string> values)
    {
        values["Rarity"] = Rarity.ToString();
        // The invariant culture writes 12.5 with a point whatever the device's language.
        values["Time"] = m_incubationTime.ToString(CultureInfo.InvariantCulture);
        values["EggSpecial"] = m_specialEggType.ToString();
        if (!string.IsNullOrEmpty(m_sourceHoleEvent))
        {
            values["SourceHoleEvent"] = m_sourceHoleEvent;
        }
        var p = Transform.Position;
        values["PosX"] = p.X.ToString(CultureInfo.InvariantCulture);
        values["PosY"] = p.Y.ToString(CultureInfo.InvariantCulture);
        values["HasUpgraded"] = HasUpgraded ? "True" : "False";
        MotherDNA?.Save(values, "Mum");
        FatherDNA?.Save(values, "Dad");
    }

    /// <summary>
    /// Restores an egg made by the colony manager. The total time is worked out again from the current
    /// tuning (it is not saved). A map without "Rarity" or "Time", or with a value that does not parse,
    /// is a <see cref="FormatException"/>.
    /// </summary>
    public void Load(Dictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (!SaveMap.TryGetText(values, "Rarity", out string rarityText) || !Enum.TryParse(rarityText, out DuckRarity rarity))
        {
            throw new FormatException("Saved egg has no readable \"Rarity\".");
        }
        float time = DuckV2.RequireFloat(values, "Time");
        DuckDNA? mother = null;
        DuckDNA? father = null;
        if (values.ContainsKey("MumHead"))
        {
            mother = new DuckDNA();
            mother.Load(values, "Mum");
        }
        if (values.ContainsKey("DadHead"))
        {
            father = new DuckDNA();
            father.Load(values, "Dad");
        }
        if (SaveMap.TryGetText(values, "HasUpgraded", out _))
        {
            HasUpgraded = DuckV2.RequireBool(values, "HasUpgraded");
        }

        // A time of 0 or -0.3 comes back Ready, 12.5 comes back Incubating. Listeners to the spawn
        // hear of the egg before its position and special kind are restored.
        Initialize(rarity, time <= 0f, mother, father, shouldDestroyOnHatch: true);
        // Must follow Initialize, which resets the time left to 0 or to the full total.
        m_incubationTime = time;
        m_totalIncubationTime = m_toyManager?.Parameters.GetEggIncubationTime(mother, father, rarity) ?? 0f;

        if (SaveMap.TryGetText(values, "SourceHoleEvent", out string source))
        {
            m_sourceHoleEvent = source;
        }
        if (values.ContainsKey("PosX"))
        {
            Transform.Position = new Vector3(DuckV2.RequireFloat(values, "PosX"), DuckV2.RequireFloat(values, "PosY"), 0f);
        }
        if (values.ContainsKey("Clone"))
        {
            m_specialEggType = SpecialEggs.CloneEgg;
        }
        // Read after "Clone", so a kind that parses here wins. Setting the field skips the
        // property's sparkle trigger.
        if (SaveMap.TryGetText(values, "EggSpecial", out string special) && Enum.TryParse(special, out SpecialEggs kind))
        {
            m_specialEggType = kind;
        }
        // Initialize chose sprites before the special kind was known.
        SetSprites();
    }
}
