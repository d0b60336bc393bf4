/*
 * Builds a child genome in a new object and leaves both parents unchanged. GetDNA settles whether
 * and where a mutation falls, then the rarity band for new parts, then fills head, wing, body and
 * quack by mutation or inheritance. One of two private steps then adjusts the parts:
 * ApplySpecialRules for an ordinary egg, ApplyMonsterParts for an egg with a hole event. They
 * share the GameRandom sequence, so adding or moving a draw shifts the results after it.
 */
using Corvel.Core.Logging;
using Engine;
using Tav.Localisation;

namespace Tav;

public sealed partial class DuckDNA
{
    /// <summary>
    /// Breeds a child genome from its parents (either may be null) at the egg's rarity. The number
    /// and order of random draws is fixed: mutation decision, the part to mutate, the head, the wing,
    /// the body, the quack type and pitch, a re-pick of a Cursed head or the monster parts, the
    /// weight and the two description halves.
    /// </summary>
    public static DuckDNA GetDNA(DuckDNA? mother, DuckDNA? father, DuckRarity rarity, bool hasUpgraded, Egg? sourceEgg, bool pForceMutation, bool cursedNest)
    {
        var toys = GameContext.Instance?.ToyManager
                   ?? throw new InvalidOperationException("Breeding needs the colony manager in the game context.");
        var parameters = toys.Parameters;
        var dna = new DuckDNA();

        // Epic and higher eggs always mutate. A forced mutation skips both chance draws below.
        bool forced = pForceMutation
                      || rarity > DuckRarity.Rare
                      || (hasUpgraded && parameters.UpgradedEggsAlwaysForceMutation);
        float chance = parameters.GetMutationChance(toys.SuccessiveDucksWithNoMutations, rarity);

        bool mutate = forced;
        // A cursed nest adds its own draw before the normal one, and either can succeed: chances
        // of 0.5 and 0.2 together give 1 - 0.5 × 0.8 = 0.6.
        if (!mutate && cursedNest)
        {
            mutate = GameRandom.Value <= parameters.CursedNestMutationChance;
        }
        if (!mutate)
        {
            mutate = GameRandom.Value <= chance;
        }

        // Drawn whether or not the genome mutates.
        var mutatedPart = (PartType)GameRandom.Range(0, 3);

        // The top of the band for a new part is the best rarity among the parents and the egg,
        // raised one step but never from Exotic to Cursed. Common parents and a Rare egg give
        // Epic; Cursed stays Cursed.
        var bound = ToyParameters.GetHighest(
            ToyParameters.GetHighest(ToyParameters.GetHighestRarityInDuck(mother), ToyParameters.GetHighestRarityInDuck(father)),
            rarity);
        if (bound < DuckRarity.Exotic)
        {
            bound++;
        }

        if (mother != null)
        {
            dna.MotherHeadTrait = mother.HeadTrait;
            dna.MotherBodyTrait = mother.BodyTrait;
            dna.MotherWingTrait = mother.WingTrait;
            dna.MotherIndex = mother.DuckIndex;
        }
        if (father != null)
        {
            dna.FatherHeadTrait = father.HeadTrait;
            dna.FatherBodyTrait = father.BodyTrait;
            dna.FatherWingTrait = father.WingTrait;
            dna.FatherIndex = father.DuckIndex;
        }

        bool hasParents = mother != null || father != null;
        // Without parents the rolled mutation is ignored and no parent choice is drawn.
        if (!hasParents)
        {
            dna.HeadTrait = toys.HeadPool.BaseTrait;
            dna.WingTrait = toys.WingPool.BaseTrait;
            dna.BodyTrait = toys.BodyPool.BaseTrait;
        }
        else
        {
            if (mutate && mutatedPart == PartType.Head)
            {
                // The pool passes over both parents' heads and lowers the floor from the egg's
                // rarity when nothing fits; a parent's head returns only when even Common yields
                // nothing.
                dna.HeadTrait = toys.HeadPool.GetTrait(parameters, rarity, bound, mother?.HeadTrait, father?.HeadTrait);
                dna.Mutation = PartType.Head;
                dna.HasMutated = true;
            }
            else
            {
                // Each inherited part makes its own parent choice, so the head can come from the
                // mother and the wing from the father.
                dna.HeadTrait = GetDNA(mother, father)!.HeadTrait;
            }

            // The wing is settled before the body.
            if (mutate && mutatedPart == PartType.Wing)
            {
                dna.WingTrait = toys.WingPool.GetTrait(parameters, rarity, bound, mother?.WingTrait, father?.WingTrait);
                dna.Mutation = PartType.Wing;
                dna.HasMutated = true;
                dna.BodyTrait = GetDNA(mother, father)!.BodyTrait;
            }
            else
            {
                dna.WingTrait = GetDNA(mother, father)!.WingTrait;
                if (mutate && mutatedPart == PartType.Body)
                {
                    dna.BodyTrait = toys.BodyPool.GetTrait(parameters, rarity, bound, mother?.BodyTrait, father?.BodyTrait);
                    dna.Mutation = PartType.Body;
                    dna.HasMutated = true;
                }
                else
                {
                    dna.BodyTrait = GetDNA(mother, father)!.BodyTrait;
                }
            }
        }

        // The egg rarity's base mutation chance is the chance to inherit the quack.
        float inheritChance = parameters.GetBaseMutationChanceForRarity(rarity);
        // The draw stands left of hasParents, so it is spent even for a parentless duck. Type and
        // pitch are decided separately and may come from different parents.
        dna.QuackType = GameRandom.Value <= inheritChance && hasParents
            ? GetDNA(mother, father)!.QuackType
            : toys.QuackTypeGene.GetIntValue();
        dna.QuackPitch = GameRandom.Value <= inheritChance && hasParents
            ? GetDNA(mother, father)!.QuackPitch
            : toys.QuackPitchGene.GetIntValue();

        string? holeEvent = sourceEgg?.SourceHoleEvent;
        if (string.IsNullOrEmpty(holeEvent))
        {
            ApplySpecialRules(dna, toys, parameters, mother, father, rarity, bound);
        }
        else
        {
            ApplyMonsterParts(dna, toys, parameters, holeEvent);
        }

        // The upper limit is exclusive, so bred weights run from 10 to 49.
        dna.Weight = GameRandom.Range(WeightMin, WeightMax);
        (dna.DescriptionIndex1, dna.DescriptionIndex2) = DescriptionLocalisationHelper.RandomDescriptions();
        return dna;
    }

    private static void ApplySpecialRules(DuckDNA dna, ToyManager toys, ToyParameters parameters, DuckDNA? mother, DuckDNA? father, DuckRarity rarity, DuckRarity bound)
    {
        var (type, id) = parameters.BreedingSpecialRules.GetSpecialPart(mother, father);
        if (id != null)
        {
            var output = toys.GetTrait(type, id);
            if (output != null)
            {
                dna.SetTrait(type, output);
            }
            else
            {
                // A duck without a part cannot be drawn or saved; keep the bred one.
                Log.Error(LogID.COLONY, "Special rule output {0} is not in the {1} pool; keeping the bred part.", id, type);
            }
            // Returning here, whether or not the output was found, skips the re-pick below, so a
            // Cursed head given by a rule stays.
            return;
        }
        // With no matching rule, a Cursed head is picked again, and this overwrites any earlier
        // record of a wing or body mutation.
        if (dna.HeadTrait != null && dna.HeadTrait.Rarity == DuckRarity.Cursed)
        {
            dna.HeadTrait = toys.HeadPool.GetTrait(parameters, rarity, bound, mother?.HeadTrait, father?.HeadTrait);
            dna.Mutation = PartType.Head;
            dna.HasMutated = true;
        }
    }

    private static void ApplyMonsterParts(DuckDNA dna, ToyManager toys, ToyParameters parameters, string holeEvent)
    {
        var hole = GameContext.Instance?.HoleEventManager;
        var row = hole?.EventDatabase?.GetEventById(holeEvent);
        if (hole == null || row == null)
        {
            // Without the manager or the event's row the bred genome stays as it is, and no draw
            // is made here.
            return;
        }

        string? headId = row.RandomEggHeadId();
        var head = toys.HeadPool.GetTrait(headId);
        if (head != null)
        {
            dna.HeadTrait = head;
        }
        else
        {
            Log.Error(LogID.COLONY, "Hole event {0} names egg head {1}, which is not in the head pool; keeping the bred head.", holeEvent, headId);
        }

        var slots = hole.LastTraits;
        var first = slots.Length > 0 ? slots[0] : null;
        var second = slots.Length > 1 ? slots[1] : null;
        DuckRarity low = DuckRarity.Common;
        DuckRarity high = DuckRarity.Rare;
        if (first != null && second != null)
        {
            // The limits start at opposite ends so that the first part compared replaces them.
            // Heads are not counted. Parts of Rare, Epic, Rare and Rare give low Rare and high
            // Epic, which is then raised to Legendary.
            low = DuckRarity.Cursed;
            high = DuckRarity.Common;
            foreach (var trait in new[] { first.BodyTrait, first.WingTrait, second.BodyTrait, second.WingTrait })
            {
                var r = trait?.Rarity ?? DuckRarity.Common;
                low = ToyParameters.GetLowest(low, r);
                high = ToyParameters.GetHighest(high, r);
            }
            if (high < DuckRarity.Exotic)
            {
                high++;
            }
        }

        // The hole's remembered genomes take the parents' place here, so their parts are the ones
        // passed over, not those of mother and father.
        dna.BodyTrait = toys.BodyPool.GetTrait(parameters, low, high, first?.BodyTrait, second?.BodyTrait);
        dna.WingTrait = toys.WingPool.GetTrait(parameters, low, high, first?.WingTrait, second?.WingTrait);
        // 0 names the body, 1 the wing.
        dna.Mutation = GameRandom.Range(0, 2) == 0 ? PartType.Body : PartType.Wing;
        // Body and wing were both picked anew, but the record holds one part, so the draw above
        // chooses which.
        dna.HasMutated = true;
    }
}
