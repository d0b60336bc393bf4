using System.Reflection;
using Corvel.Core.Storage;
using Engine;
using Tav;

namespace Game.Tests.Colony.Profile;

/// <summary>Small changes to a running session's colony that profile tests share.</summary>
internal static class ProfileTestColony
{
    /// <summary>A private copy of the tuning with every reproduction time exactly <paramref name="seconds"/>.</summary>
    public static ToyParameters FixedReproductionTime(ColonySession s, float seconds)
    {
        var copy = (ToyParameters)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(s.Toys.Parameters, null)!;
        copy.m_minDuckReproductionTime = seconds;
        copy.m_maxDuckReproductionTime = seconds;
        copy.m_reproductionTimeMultiplier = Curve.Constant(1f);
        s.Toys.m_toyParameters = copy;
        return copy;
    }

    /// <summary>An incubating egg in the nest of that index with the time left.</summary>
    public static Egg EggInNest(ColonySession s, int nest, float timeLeft)
    {
        var place = s.Nests.Nests[nest];
        var egg = s.Toys.SpawnEgg(place.NestLayingPosition.Transform.Position, s.Toys.DuckList.Count > 0 ? s.Toys.DuckList[0] : null, spawnReady: false);
        place.AddEgg(egg);
        egg.SkipTime(egg.IncubationTime - timeLeft);
        return egg;
    }

    /// <summary>Stores "TimeProcessed" that many seconds before the session's clock.</summary>
    public static void AwaySince(ColonySession s, long secondsAgo)
        => KeyValueStorage.SetValue(ProfileConstants.TimeProcessed, global::Profile.Utils.UTCTimeToEpochTime(s.Now) - secondsAgo);

    public static long StoredTimeProcessed() => KeyValueStorage.GetValue(ProfileConstants.TimeProcessed, -1L);
}
