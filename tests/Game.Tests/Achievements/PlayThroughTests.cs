using Corvel.Achievements.Data;
using Corvel.Core.Storage;
using Corvel.Notifications;
using Profile;
using Tav;
using Tav.Achievements;
using Game.Tests.Notifications;

namespace Game.Tests.Achievements;

/// <summary>
/// A headless session of play over the authored content: hatching, breeding and a monster out of
/// the hole, with the tracker, the rate prompt and the notifications listening. The colony loop
/// is stood in for by the colony seam: each hatch records the duck in the collection and raises
/// the hatch notifications as the colony manager does.
/// </summary>
public sealed class PlayThroughTests
{
    [Fact]
    public void HatchingBreedingAndAMonsterRaiseTheExpectedProgressAndSchedule()
    {
        using var world = new AchievementTestWorld(ColonyContent.Load(), Array.Empty<AchievementDatabase.AchievementData>());
        NotificationClock.Set(() => NotificationTestWorld.Now);
        try
        {
            KeyValueStorage.Existing?.Dispose();
            var rate = new Engine.SceneObject("Rate").AddComponent<RateGameManager>();
            world.Start();
            TavNotif.Instance.Initialise();
            var collection = world.Colony.Collection;
            var bred = new List<DuckDNA>();

            DuckDNA HatchEgg(DuckDNA? mother, DuckDNA? father, DuckRarity rarity, bool upgraded)
            {
                var child = DuckDNA.GetDNA(mother, father, rarity, upgraded, null, false, false);
                collection.CheckDuckDna(child);
                ColonySeam.RaiseHatch(child, new HatchedEgg(rarity, upgraded));
                bred.Add(child);
                return child;
            }

            // The first run's Common egg, then its line: a Rare egg the player upgraded, and more.
            var first = HatchEgg(null, null, DuckRarity.Common, false);
            var second = HatchEgg(first, null, DuckRarity.Common, false);
            var third = HatchEgg(first, second, DuckRarity.Rare, true);
            HatchEgg(second, third, DuckRarity.Rare, false);
            // A sacrifice summons a monster; its cursed egg hatches too.
            collection.OnMonsterSeen("hole_kraken");
            HatchEgg(third, first, DuckRarity.Cursed, false);

            Assert.Equal(5, world.Progress("first_hatch"));
            Assert.Equal(5, world.Progress("hatch_10"));
            Assert.Equal(2, world.Progress("rare_eggs_5"));
            Assert.Equal(1, world.Progress("upgraded_1"));
            Assert.Equal(1, world.Progress("cursed_egg_1"));
            Assert.Equal(1, world.Progress("monster_1"));
            Assert.Equal(bred.Select(d => d.HeadTrait!.ID).Distinct().Count(), world.Progress("heads_10"));
            Assert.Equal(bred.Select(d => d.WingTrait!.ID).Distinct().Count(), world.Progress("wings_10"));
            Assert.Equal(
                new[] { "first_hatch", "upgraded_1", "monster_1", "cursed_egg_1" },
                world.Unlocks().Select(u => (string)u["SubjectID"]).Where(id => id is "first_hatch" or "upgraded_1" or "monster_1" or "cursed_egg_1"));
            // Signed in on the desktop stub: every change went over, and nothing waits.
            Assert.Empty(world.Tracker.PendingHandOver);
            Assert.Contains(("gp_monster_1", 1), world.Platform.Reports);

            int epicOrAbove = bred.Sum(rate.CountedParts);
            Assert.Equal(epicOrAbove, (int)KeyValueStorage.GetValue(RateGameManager.HatchCountKey, 0));

            // Three nests each holding an egg, the last ready in 20 minutes, in a full colony.
            ColonySeam.NestCount = () => 3;
            ColonySeam.NestsHoldingAnEgg = () => 3;
            ColonySeam.LongestIncubationLeft = () => 1200f;
            ColonySeam.IsColonyFull = () => true;
            world.Colony.Host.Pause(true);
            var scheduled = ((LocalNotificationsPlatform_Desktop)LocalNotifications.Instance.Platform).Pending
                .Select(s => (s.Notification.Identifier, (s.Notification.ScheduledTime.ToUniversalTime() - NotificationTestWorld.Now).TotalMinutes, s.Notification.BadgeNumber))
                .ToArray();
            Assert.Equal(new[] { (1, 80.0, 1), (3, 120.0, 2), (2, 800.0, 3) }, scheduled);
        }
        finally
        {
            NotificationClock.Reset();
            KeyValueStorage.Existing?.Dispose();
        }
    }
}
