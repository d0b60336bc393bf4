using Engine;

namespace Corvel.Advertising;

/// <summary>
/// The mediation plug-in's scene object: the service's callbacks are queued here and delivered in
/// the frame loop's update, on the main thread, in the order posted. A callback posted while the
/// queue is delivered waits for the next frame.
/// </summary>
public sealed class MediationEventReceiver : Component
{
    private static readonly List<(double Due, Action Callback)> s_queue = new();
    private static readonly List<Action> s_running = new();

    /// <summary>Callbacks waiting.</summary>
    public static int Pending => s_queue.Count;

    /// <summary>Makes the receiver object when the running world has none: under the advertising hub when there is one.</summary>
    public static void Ensure()
    {
        var world = World.Current;
        if (world == null || world.FindFirst<MediationEventReceiver>() != null)
        {
            return;
        }
        var obj = new SceneObject(nameof(MediationEventReceiver));
        if (Advertising.Exists)
        {
            obj.SetParent(Advertising.Instance.SceneObject);
        }
        else
        {
            obj.KeepAcrossScenes();
        }
        obj.AddComponent<MediationEventReceiver>();
    }

    public static void Post(Action callback) => PostAfter(0, callback);

    /// <summary>Delivers the callback in the first update at least <paramref name="seconds"/> of unscaled time from now.</summary>
    public static void PostAfter(double seconds, Action callback)
    {
        Ensure();
        double now = World.Current?.TimeState.UnscaledTime ?? 0;
        s_queue.Add((now + seconds, callback));
    }

    protected override void OnUpdate()
    {
        double now = SceneObject.World.TimeState.UnscaledTime;
        s_running.Clear();
        for (int i = 0; i < s_queue.Count; i++)
        {
            if (s_queue[i].Due <= now)
            {
                s_running.Add(s_queue[i].Callback);
                s_queue.RemoveAt(i--);
            }
        }
        foreach (var callback in s_running)
        {
            callback();
        }
        s_running.Clear();
    }

    internal static void ResetForTests() => s_queue.Clear();
}
