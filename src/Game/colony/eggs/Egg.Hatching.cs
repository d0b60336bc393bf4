using Corvel.Analytics;
using Corvel.Core.Storage;
using Engine;

namespace Tav;

public sealed partial class Egg
{
    public const string EggsHatchedKey = "EggsHatched";

    /// <summary>
    /// Hatches the egg into a duck of the colony (the reveal screen's last tap). A clone egg gives a copy
    /// of its mother; override parts win over a clone; otherwise the colony breeds the child.
    /// </summary>
    public void Hatch()
    {
        if (m_eggState == EggState.Hatching)
        {
            return;
        }
        OnHatched?.Invoke();

        DuckDNA? genome = null;
        if (OverrideDna is { Length: >= 3 } parts)
        {
            genome = DuckDNA.GetDNA(MotherDNA, FatherDNA, Rarity, false, this, false, false);
            genome.HeadTrait = parts[0];
            genome.BodyTrait = parts[1];
            genome.WingTrait = parts[2];
        }
        else if (m_specialEggType == SpecialEggs.CloneEgg && MotherDNA != null)
        {
            genome = MotherDNA.Copy();
        }

        m_eggState = EggState.Hatching;
        m_eggAnimator?.FireTrigger(s_hatch);

        var toys = m_toyManager ?? GameContext.Instance?.ToyManager
                   ?? throw new InvalidOperationException("An egg hatches into the colony manager's colony; there is none.");
        var duck = toys.SpawnDuck(this, Transform.Position, genome);
        GeneratedChild = duck.DNA;
        toys.RaiseEggHatched(this);

        int hatched = KeyValueStorage.GetValue(EggsHatchedKey, 0);
        KeyValueStorage.SetValue(EggsHatchedKey, hatched + 1);
        GameContext.Instance?.PlayerProfile?.Save();

        var child = duck.DNA!;
        new AnalyticEvent("Hatched", true)
            .AddInt("DuckIndex", duck.ID)
            .AddInt("EggRarity", (int)Rarity)
            .AddInt("HatchTime", (int)m_totalIncubationTime)
            .AddString("DuckHead", PartText(child.HeadTrait))
            .AddString("DuckBody", PartText(child.BodyTrait))
            .AddString("DuckWings", PartText(child.WingTrait))
            .Send();
    }

    /// <summary>The hatch of a picture of the egg on a screen: it only plays; nothing is spawned, counted or saved.</summary>
    public void HatchInUI()
    {
        m_eggState = EggState.Hatching;
        m_eggAnimator?.FireTrigger(s_hatch);
    }

    private static string PartText(VisualTrait? trait) => trait == null ? string.Empty : trait.ID + "|" + trait.Rarity;
}
