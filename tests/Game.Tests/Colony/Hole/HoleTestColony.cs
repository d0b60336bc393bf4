using System.Numerics;
using Engine;
using Game.Tests.Colony.Profile;
using Tav;

namespace Game.Tests.Colony.Hole;

/// <summary>Helpers over a booted main scene for the hole's tests.</summary>
internal static class HoleTestColony
{
    /// <summary>A session whose first-run egg has left: <paramref name="ducks"/> ducks in a row below the nests, no eggs.</summary>
    public static ColonySession WithDucks(int ducks, ScriptedRandomSource? random = null)
    {
        var s = new ColonySession().Boot(random);
        s.Toys.RemoveEgg(s.Toys.EggList[0]);
        for (int i = 0; i < ducks; i++)
        {
            s.Duck(-2.5f + (i * 0.9f), 1f, s.Genome(weight: 10 + i));
        }
        s.Host.Step();
        return s;
    }

    /// <summary>A monster row that is always eligible, with a template of the given numbers.</summary>
    public static HoleEventDatabaseObject Row(string id, float weight = 1f, int minSacrifices = 0, int feed = 0, int taps = 5, float timeToShow = 30f, params int[] thresholds)
        => new()
        {
            m_id = id,
            m_spawnChanceWeighting = weight,
            m_minSacrificesRequiredToAppear = minSacrifices,
            m_feedValueThreshold = feed,
            m_eggHeads = new[] { "head_cu1" },
            m_eventPrefab = MonsterTemplate.Build(id, new MonsterData
            {
                Look = "kraken",
                TapsToDismiss = taps,
                TimeToShow = timeToShow,
                DamageThresholds = (thresholds.Length > 0 ? thresholds : new[] { 2, 2, 4 }).ToList(),
            }),
        };

    /// <summary>The manager's events and goals replaced: the first event after <paramref name="first"/> sacrifices.</summary>
    public static void Events(ColonySession s, int first, int intervalMin, int intervalMax, params HoleEventDatabaseObject[] rows)
        => s.HoleEvents.Configure(new HoleEventDatabase { m_holeEvents = rows }, first, intervalMin, intervalMax);

    /// <summary>Sacrifices the last main-area duck through the hole.</summary>
    public static DuckV2 SacrificeOne(ColonySession s)
    {
        var duck = s.Toys.DuckList[^1];
        s.Hole.ForceSacrifice(duck);
        return duck;
    }

    public static MonsterEvent Monster(ColonySession s) => (MonsterEvent)s.HoleEvents.CurrentHoleEvent!;

    public static Vector2 ScreenOf(Vector3 world) => Camera.Main!.WorldToScreen(world);

    /// <summary>Presses at one screen point, moves through the others (a frame each) and lets go at the last.</summary>
    public static void Gesture(ColonySession s, params Vector2[] points)
    {
        var input = s.Host.World.Input;
        input.SetPointer(points[0], true);
        s.Host.Step();
        foreach (var p in points.Skip(1))
        {
            input.SetPointer(p, true);
            s.Host.Step();
        }
        input.SetPointer(points[^1], false);
        s.Host.Step();
    }
}
