using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Achievements.Platforms;

/// <summary>
/// The desktop's achievement service: its local player is always signed in, and reported progress is
/// kept in "achievements.json" in the data folder (achievement id to progress, never lowered, written
/// at once). The completion callback comes in the next frame, as a service's answer would. A file that
/// cannot be read or written is logged and the report refused.
/// </summary>
public sealed class DesktopSocialPlatform : ISocialPlatform
{
    public const string FileName = "achievements.json";

    private readonly List<(int Frame, Action<bool> Callback, bool Success)> m_pending = new();
    private readonly List<(int Frame, Action<bool> Callback, bool Success)> m_due = new();
    private Dictionary<string, object>? m_progress;

    public bool IsLocalUserAuthenticated => true;

    public static string FilePath => Path.Combine(AppInfo.PersistentDataPath, FileName);

    /// <summary>The stored progress of an achievement, or null when none was reported.</summary>
    public double? StoredProgress(string achievementId)
        => Progress().TryGetValue(achievementId, out object? value) ? Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture) : null;

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        bool success = Store(achievementId, progress);
        var world = World.Current;
        if (world == null)
        {
            callback(success);
            return;
        }
        m_pending.Add((world.TimeState.FrameCount, callback, success));
        Pump.Ensure(this);
    }

    /// <summary>Runs the callbacks of reports made in an earlier frame.</summary>
    internal void RunDue(int frame)
    {
        m_due.Clear();
        for (int i = m_pending.Count - 1; i >= 0; i--)
        {
            if (m_pending[i].Frame < frame)
            {
                m_due.Insert(0, m_pending[i]);
                m_pending.RemoveAt(i);
            }
        }
        foreach (var (_, callback, success) in m_due)
        {
            callback(success);
        }
        m_due.Clear();
    }

    private bool Store(string achievementId, double progress)
    {
        var map = Progress();
        double stored = map.TryGetValue(achievementId, out object? value) ? Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture) : double.MinValue;
        if (progress <= stored)
        {
            return true;
        }
        map[achievementId] = progress;
        try
        {
            Directory.CreateDirectory(AppInfo.PersistentDataPath);
            string temp = FilePath + ".tmp";
            File.WriteAllText(temp, JSON.Serialise(map));
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.ACHIEVEMENTS, "Could not write the achievement progress to {0}: {1}", FilePath, e.Message);
            return false;
        }
    }

    private Dictionary<string, object> Progress()
    {
        if (m_progress != null)
        {
            return m_progress;
        }
        m_progress = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(FilePath) && JSON.Deserialise(File.ReadAllText(FilePath)) is Dictionary<string, object> stored)
            {
                foreach (var (key, value) in stored)
                {
                    if (value is long or double)
                    {
                        m_progress[key] = value;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.ACHIEVEMENTS, "Could not read the achievement progress from {0}: {1}", FilePath, e.Message);
        }
        return m_progress;
    }

    /// <summary>Delivers the platform's callbacks from the frame loop.</summary>
    private sealed class Pump : Component
    {
        private DesktopSocialPlatform? m_platform;

        public static void Ensure(DesktopSocialPlatform platform)
        {
            var world = World.RequireCurrent();
            foreach (var pump in world.FindAll<Pump>())
            {
                if (pump.m_platform == platform && !pump.IsDestroyed)
                {
                    return;
                }
            }
            var obj = new SceneObject("DesktopSocialPlatform");
            obj.KeepAcrossScenes();
            obj.AddComponent<Pump>().m_platform = platform;
        }

        protected override void OnUpdate() => m_platform?.RunDue(SceneObject.World.TimeState.FrameCount);
    }
}
