using Corvel.Core.Logging;
using Corvel.Core.Storage;
using Engine;

namespace Tav;

public sealed partial class PlayerProfile
{
    /// <summary>
    /// Applies the time since "TimeProcessed" (nothing when it is 0): every egg incubates by it without
    /// its sound; then, with a duck in the main area, free nests receive eggs of random mothers while the
    /// colony may grow, one reproduction time after another, each egg incubating for the rest of the
    /// time. The time is not clamped: a clock set back gives incubating eggs time and lays nothing. A
    /// saved time no calendar date has (a damaged save) is no time away: it is reported and cleared.
    /// </summary>
    public void ProcessTime()
    {
        long processed = KeyValueStorage.GetValue(ProfileConstants.TimeProcessed, 0L);
        if (processed == 0)
        {
            return;
        }
        if (!Profile.Utils.IsUsableSavedTime(processed))
        {
            Log.Warning(LogID.COLONY, "The saved time {0} is no date; the time away is not counted", processed);
            KeyValueStorage.SetValue(ProfileConstants.TimeProcessed, 0);
            return;
        }
        float elapsed = Profile.Utils.TimeSinceEpoch() - processed;
        var toys = GameContext.Instance?.ToyManager;
        if (toys != null)
        {
            var eggs = toys.EggList;
            for (int i = 0; i < eggs.Count; i++)
            {
                eggs[i].UpdateEgg(elapsed, avoidAudio: true);
            }
            LayOfflineEggs(toys, elapsed);
        }
        KeyValueStorage.SetValue(ProfileConstants.TimeProcessed, 0);
    }

    private static void LayOfflineEggs(ToyManager toys, float elapsed)
    {
        var nests = GameContext.Instance?.NestManager?.Nests;
        if (nests == null || toys.DuckCount == 0)
        {
            return;
        }
        float t = 0f;
        for (int i = 0; i < nests.Count; i++)
        {
            var nest = nests[i];
            if (!EngineObject.Alive(nest) || !nest.IsAvailable() || !toys.CanSpawnEgg())
            {
                continue;
            }
            t += toys.Parameters.GetReproductionTimer(toys.DuckCount + toys.EggCount);
            if (elapsed <= t)
            {
                continue; // t only grows: no later nest gets an egg, but each still draws its time
            }
            var mother = ListUtils.RandomItem(toys.DuckList);
            var egg = toys.SpawnEgg(nest.NestLayingPosition.Transform.Position, mother, spawnReady: false);
            nest.AddEgg(egg);
            egg.UpdateEgg(elapsed - t, avoidAudio: false);
            egg.m_eggAnimator?.Update(GameRandom.Value * 2f);
        }
    }

    /// <summary>Every pause notification saves a colony that holds anything; a resume first applies the time away.</summary>
    protected override void OnPause(bool paused)
    {
        if (!paused && m_lostFocus)
        {
            // Resume before focus: the save below would overwrite the time away before focus could apply it.
            ProcessTime();
            m_lostFocus = false;
        }
        if (ShouldAutoSave())
        {
            Save();
        }
    }

    protected override void OnQuit()
    {
        if (ShouldAutoSave())
        {
            Save();
        }
    }

    protected override void OnFocus(bool focused)
    {
        if (!focused)
        {
            KeyValueStorage.SetValue(ProfileConstants.TimeProcessed, Profile.Utils.TimeSinceEpoch());
            m_lostFocus = true;
        }
        else if (m_lostFocus)
        {
            ProcessTime();
            m_lostFocus = false;
        }
    }
}
