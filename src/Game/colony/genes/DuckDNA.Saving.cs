/*
 * Turns a genome into prefixed text entries and back. Save stores parts by id, and Load looks
 * those ids up again in the colony manager's pools, so the manager must exist before loading. The
 * prefix lets several genomes share one dictionary, provided both calls use the same one. Load
 * reads the required entries before it assigns any field, then treats the genome's own parts and
 * the recorded parents' parts differently when an id is unknown.
 */
using Corvel.Core.Logging;

namespace Tav;

public sealed partial class DuckDNA
{
    public void Save(Dictionary<string, string> values) => Save(values, string.Empty);

    public void Load(Dictionary<string, object> values) => Load(values, string.Empty);

    /// <summary>Writes the genome with <paramref name="ID"/> in front of every key. The mutation record is not saved.</summary>
    public void Save(Dictionary<string, string> values, string ID)
    {
        // A null part writes no entry, yet Load requires all three, so a genome must have its
        // head, body and wing before it is saved.
        PutTrait(values, ID + "Head", HeadTrait);
        PutTrait(values, ID + "Body", BodyTrait);
        PutTrait(values, ID + "Wing", WingTrait);
        values[ID + "QType"] = SaveMap.Text(QuackType);
        values[ID + "QPitch"] = SaveMap.Text(QuackPitch);
        values[ID + "Weight"] = SaveMap.Text(Weight);
        values[ID + "desc1"] = SaveMap.Text(DescriptionIndex1);
        values[ID + "desc2"] = SaveMap.Text(DescriptionIndex2);
        values[ID + "dnaIndex"] = SaveMap.Text(DuckIndex);
        // The numbering differs between the two groups: index 1 is the father and 2 the mother,
        // while parent parts 1 to 3 are the mother's and 4 to 6 the father's, each in the order
        // body, head, wing. Load relies on the same layout.
        values[ID + "dnaIndex1"] = SaveMap.Text(FatherIndex);
        values[ID + "dnaIndex2"] = SaveMap.Text(MotherIndex);
        // The body part decides for the whole parent: when it is null, that parent's head and wing
        // are not written either.
        if (MotherBodyTrait != null)
        {
            PutTrait(values, ID + "dnaParent1", MotherBodyTrait);
            PutTrait(values, ID + "dnaParent2", MotherHeadTrait);
            PutTrait(values, ID + "dnaParent3", MotherWingTrait);
        }
        if (FatherBodyTrait != null)
        {
            PutTrait(values, ID + "dnaParent4", FatherBodyTrait);
            PutTrait(values, ID + "dnaParent5", FatherHeadTrait);
            PutTrait(values, ID + "dnaParent6", FatherWingTrait);
        }
    }

    /// <summary>
    /// Reads a genome saved under <paramref name="ID"/>. "Head", "Body", "Wing", "QType" and "QPitch"
    /// are required (a <see cref="FormatException"/> otherwise, leaving this genome unchanged); a part
    /// id that no pool holds is replaced by that pool's base part, with a warning, so the duck can
    /// still be drawn. The loaded genome has not mutated.
    /// </summary>
    public void Load(Dictionary<string, object> values, string ID)
    {
        var toys = GameContext.Instance?.ToyManager
                   ?? throw new InvalidOperationException("Loading a genome needs the colony manager in the game context.");

        // Everything that can reject the save is read into locals first, so a failure cannot leave
        // a half-loaded genome.
        string headId = RequireText(values, ID + "Head");
        string bodyId = RequireText(values, ID + "Body");
        string wingId = RequireText(values, ID + "Wing");
        int quackType = SaveMap.RequireInt(values, ID + "QType");
        int quackPitch = SaveMap.RequireInt(values, ID + "QPitch");
        // Missing weight and description entries keep the current values, so a new genome without
        // a saved weight stays at 1. Missing ids become -1 instead.
        int weight = SaveMap.OptionalInt(values, ID + "Weight", Weight);
        int desc1 = SaveMap.OptionalInt(values, ID + "desc1", DescriptionIndex1);
        int desc2 = SaveMap.OptionalInt(values, ID + "desc2", DescriptionIndex2);
        int duckIndex = SaveMap.OptionalInt(values, ID + "dnaIndex", -1);
        int fatherIndex = SaveMap.OptionalInt(values, ID + "dnaIndex1", -1);
        int motherIndex = SaveMap.OptionalInt(values, ID + "dnaIndex2", -1);

        HeadTrait = PartOrBase(toys.HeadPool, headId, PartType.Head);
        BodyTrait = PartOrBase(toys.BodyPool, bodyId, PartType.Body);
        WingTrait = PartOrBase(toys.WingPool, wingId, PartType.Wing);
        QuackType = quackType;
        QuackPitch = quackPitch;
        Weight = weight;
        DescriptionIndex1 = desc1;
        DescriptionIndex2 = desc2;
        DuckIndex = duckIndex;
        FatherIndex = fatherIndex;
        MotherIndex = motherIndex;
        // Mutation itself is not reset and its default value is Head, so it means something only
        // while HasMutated is true.
        HasMutated = false;

        // These entries are optional, and a missing one keeps the part already held. Loading into
        // a used genome can therefore retain its earlier parents.
        MotherBodyTrait = ParentPart(values, ID + "dnaParent1", toys.BodyPool, MotherBodyTrait);
        MotherHeadTrait = ParentPart(values, ID + "dnaParent2", toys.HeadPool, MotherHeadTrait);
        MotherWingTrait = ParentPart(values, ID + "dnaParent3", toys.WingPool, MotherWingTrait);
        FatherBodyTrait = ParentPart(values, ID + "dnaParent4", toys.BodyPool, FatherBodyTrait);
        FatherHeadTrait = ParentPart(values, ID + "dnaParent5", toys.HeadPool, FatherHeadTrait);
        FatherWingTrait = ParentPart(values, ID + "dnaParent6", toys.WingPool, FatherWingTrait);
    }

    private static void PutTrait(Dictionary<string, string> values, string key, VisualTrait? trait)
    {
        if (trait != null)
        {
            // The id is the sprite's name, so renaming a sprite makes older saves fall back to the
            // base part.
            values[key] = trait.ID;
        }
    }

    private static string RequireText(Dictionary<string, object> values, string key)
        => SaveMap.TryGetText(values, key, out string text) ? text : throw new FormatException($"Saved genome has no \"{key}\".");

    /// <summary>
    /// The result is null only if the pool has no base part either.
    /// </summary>
    private static VisualTrait? PartOrBase(VisualTraitPool pool, string id, PartType type)
    {
        var trait = pool.GetTrait(id);
        if (trait == null)
        {
            Log.Warning(LogID.COLONY, "Saved {0} part {1} is in no pool; the duck gets the base part.", type, id);
            trait = pool.BaseTrait;
        }
        return trait;
    }

    /// <summary>
    /// Unlike PartOrBase, an unknown id gives null here, not a base part, so the record does not
    /// claim a part the parent never had.
    /// </summary>
    private static VisualTrait? ParentPart(Dictionary<string, object> values, string key, VisualTraitPool pool, VisualTrait? current)
    {
        if (!SaveMap.TryGetText(values, key, out string id))
        {
            return current;
        }
        var trait = pool.GetTrait(id);
        if (trait == null)
        {
            Log.Warning(LogID.COLONY, "Saved parent part {0} ({1}) is in no pool.", id, key);
        }
        return trait;
    }
}
