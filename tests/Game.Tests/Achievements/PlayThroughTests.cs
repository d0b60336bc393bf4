using Corvel.Core.Storage;
using Corvel.Notifications;
using Game.Tests.Colony.Hole;
using Game.Tests.Colony.Profile;
using Game.Tests.Notifications;
using Profile;
using Tav;
using Tav.Achievements;

namespace Game.Tests.Achievements;

/// <summary>
/// A headless session of play in the game's main scene: eggs hatch through the colony manager,
/// ducks go into the hole, a monster is tapped to death and its cursed egg hatches, while the
/// tracker, the rate prompt and the notifications listen to the colony itself.
/// </summary>
public sealed class PlayThroughTests
{
    [Fact]
    public void HatchingSacrificesAndAMonsterRaiseTheExpectedProgressAndSchedule()
    {
        using var s = new ColonySession().Boot();
        NotificationClock.Set(() => NotificationTestWorld.Now);
        try
        {
            var rate = new Engine.SceneObject("Rate").AddComponent<RateGameManager>();
            TavNotif.Instance.Initialise();
            s.Host.Step();
            var toys = s.Toys;
            var bred = new List<DuckDNA>();

            DuckDNA Hatch(Egg egg)
            {
                egg.Hatch();
                s.Host.Step();
                bred.Add(toys.DuckList[^1].DNA!);
                return bred[^1];
            }

            Egg Laid(DuckRarity rarity, bool upgrade)
            {
                var egg = toys.CreateEgg();
                var mother = toys.DuckList.Count > 0 ? toys.DuckList[^1].DNA : null;
                egg.Initialize(upgrade ? rarity - 1 : rarity, spawnReady: true, mother, null, shouldDestroyOnHatch: true);
                if (upgrade)
                {
                    egg.UpgradeRarity();
                }
                return egg;
            }

            // The first run's Common egg, then its line: a Rare egg the player upgraded, and more.
            Hatch(toys.EggList[0]);
            Hatch(Laid(DuckRarity.Common, false));
            Hatch(Laid(DuckRarity.Rare, true));
            Hatch(Laid(DuckRarity.Rare, false));
            Hatch(Laid(DuckRarity.Common, false));

            // Two sacrifices reach the first goal; the monster is tapped to death and its egg hatches.
            s.Hole.ForceSacrifice(toys.DuckList[^1]);
            s.Hole.ForceSacrifice(toys.DuckList[^1]);
            var monster = HoleTestColony.Monster(s);
            for (int t = 0; t < monster.TapsToDismiss; t++)
            {
                monster.Tap();
            }
            Assert.True(s.Host.StepUntil(() => !s.HoleEvents.IsHoleEventRunning, 240));
            var cursed = Assert.Single(toys.EggList);
            Assert.Equal(DuckRarity.Cursed, cursed.Rarity);
            Hatch(cursed);

            int Progress(string id) => TavAchievementManager.Instance.GetAchievementState(id).CurrentProgress;
            Assert.Equal(6, Progress("first_hatch"));
            Assert.Equal(6, Progress("hatch10eggs"));
            Assert.Equal(2, Progress("rare_eggs_5"));
            Assert.Equal(1, Progress("upgraded_1"));
            Assert.Equal(1, Progress("cursed_egg_1"));
            Assert.Equal(1, Progress("monster_1"));
            Assert.Equal(bred.Select(d => d.HeadTrait!.ID).Distinct().Count(), Progress("heads_10"));
            var unlocks = s.Events.Named("Progress").Where(e => (string)e["Subject"] == "Cheevos").Select(e => (string)e["SubjectID"]);
            Assert.Equal(
                new[] { "first_hatch", "upgraded_1", "monster_1", "cursed_egg_1" },
                unlocks.Where(id => id is "first_hatch" or "upgraded_1" or "monster_1" or "cursed_egg_1"));
            Assert.Empty(TavAchievementManager.Instance.PendingHandOver);
            Assert.Equal(bred.Sum(rate.CountedParts), (int)KeyValueStorage.GetValue(RateGameManager.HatchCountKey, 0));

            // Every nest holding an egg, the last ready in 20 minutes, in a full colony.
            foreach (var nest in s.Nests.Nests)
            {
                var egg = toys.SpawnEgg(nest.NestLayingPosition.Transform.Position, toys.DuckList[0], spawnReady: false);
                nest.AddEgg(egg);
                egg.SkipTime(egg.IncubationTime - 600f);
            }
            toys.EggList[^1].SkipTime(-600f);
            ProfileTestColony.FixedReproductionTime(s, 60f).m_duckMaxLimit = toys.DuckCount + toys.EggCount - 25;
            s.Host.Pause(true);
            var scheduled = ((LocalNotificationsPlatform_Desktop)LocalNotifications.Instance.Platform).Pending
                .Select(p => (p.Identifier, Math.Round((p.Notification!.ScheduledTime.ToUniversalTime() - NotificationTestWorld.Now).TotalMinutes, 3), p.Notification.BadgeNumber))
                .ToArray();
            Assert.Equal(new[] { (1, 80.0, 1), (3, 120.0, 2), (2, 800.0, 3) }, scheduled);
        }
        finally
        {
            NotificationClock.Reset();
        }
    }
}
