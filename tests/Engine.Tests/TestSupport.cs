/*
 * Gives lifecycle tests components that write every overridden call to one static journal, in the
 * order the calls arrive. The concrete probes differ only in their execution order, and the Probe
 * extension adds one to an object and tags it.
 */
namespace Engine.Tests;

/// <summary>A shared journal of lifecycle calls, written by the probe components below.</summary>
public static class Journal
{
    /// <summary>
    /// One list for the whole process, without a lock: a test must clear what earlier ones left,
    /// and tests that use it must not run side by side.
    /// </summary>
    public static readonly List<string> Lines = new();

    public static void Write(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();
}

/// <summary>Writes each lifecycle call as "{Tag}.{Call}".</summary>
public abstract class Probe : Component
{
    public string Tag = "";

    protected internal override void OnWake() => Journal.Write(Tag + ".Wake");
    protected internal override void OnEnabled() => Journal.Write(Tag + ".Enable");
    protected internal override void OnStart() => Journal.Write(Tag + ".Start");
    protected internal override void OnUpdate() => Journal.Write(Tag + ".Update");
    protected internal override void OnLateUpdate() => Journal.Write(Tag + ".Late");
    protected internal override void OnDisabled() => Journal.Write(Tag + ".Disable");
    protected internal override void OnDestroyed() => Journal.Write(Tag + ".Destroy");
    protected internal override void OnPause(bool paused) => Journal.Write(Tag + ".Pause(" + paused + ")");
    protected internal override void OnFocus(bool focused) => Journal.Write(Tag + ".Focus(" + focused + ")");
    protected internal override void OnQuit() => Journal.Write(Tag + ".Quit");
}

public sealed class PlainProbe : Probe { }

[ExecutionOrder(-32000)]
public sealed class FirstProbe : Probe { }

[ExecutionOrder(-31998)]
public sealed class SecondProbe : Probe { }

public static class ProbeExtensions
{
    public static T Probe<T>(this SceneObject obj, string tag) where T : Probe, new()
    {
        var p = obj.AddComponent<T>();
        // The tag is set only after AddComponent returns, so a call made during it is written with
        // an empty tag, for example ".Wake".
        p.Tag = tag;
        return p;
    }
}
