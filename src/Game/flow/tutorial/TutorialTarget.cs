using System.Text.Json.Serialization;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Tutorial;

/// <summary>Which hole of the dimmer a target gets.</summary>
public enum TargetShape
{
    Box = 0,
    Circle = 1,
    Box2 = 2,
}

/// <summary>The side of its target an arrow stands on.</summary>
public enum HighlightOrientation
{
    Above = 0,
    Below = 1,
    Left = 2,
    Right = 3,
}

/// <summary>
/// Marks an element a tutorial may point at, by tag and, for repeated elements such as list rows, by
/// index. Registered while enabled; array targets of one tag are indexed in the order they were enabled.
/// </summary>
public sealed class TutorialTarget : Component
{
    private static readonly Dictionary<string, TutorialTarget> s_activeTargets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<TutorialTarget>> s_activeArrayTargets = new(StringComparer.Ordinal);

    internal string m_targetTag = string.Empty;
    internal bool m_isArrayElement;
    internal TargetShape m_shape = TargetShape.Box;

    private string? m_registeredTag;

    public string TargetTag
    {
        get => m_targetTag;
        set => m_targetTag = value ?? string.Empty;
    }

    public bool IsArrayElement
    {
        get => m_isArrayElement;
        set => m_isArrayElement = value;
    }

    public TargetShape Shape
    {
        get => m_shape;
        set => m_shape = value;
    }

    /// <summary>
    /// The registered non-array target of the tag (index below 0), or the array target at the index;
    /// null, with an error unless <paramref name="isNullOk"/>, when there is none.
    /// </summary>
    public static TutorialTarget? GetTarget(string targetId, int targetIndex, bool isNullOk)
    {
        TutorialTarget? found = null;
        if (targetId != null)
        {
            if (targetIndex < 0)
            {
                s_activeTargets.TryGetValue(targetId, out found);
            }
            else if (s_activeArrayTargets.TryGetValue(targetId, out var list) && targetIndex < list.Count)
            {
                found = list[targetIndex];
            }
        }
        if (found == null && !isNullOk)
        {
            Log.Error(LogID.TUTORIAL, "Unable to find tutorial target with id {0} and index {1}", targetId, targetIndex);
        }
        return found;
    }

    /// <summary>Whether the handler is this target's own object.</summary>
    public bool HandlesInput(SceneObject handler) => handler == SceneObject;

    /// <summary>Empties both registries (tests that start a new world).</summary>
    internal static void ResetForTests()
    {
        s_activeTargets.Clear();
        s_activeArrayTargets.Clear();
    }

    protected override void OnEnabled()
    {
        string tag = m_targetTag ?? string.Empty;
        m_registeredTag = tag;
        if (!m_isArrayElement)
        {
            s_activeTargets[tag] = this;
            return;
        }
        if (!s_activeArrayTargets.TryGetValue(tag, out var list))
        {
            list = ListPool<TutorialTarget>.Get();
            s_activeArrayTargets[tag] = list;
        }
        list.Add(this);
    }

    protected override void OnDisabled()
    {
        string? tag = m_registeredTag;
        m_registeredTag = null;
        if (tag == null)
        {
            return;
        }
        if (!m_isArrayElement)
        {
            // Another target of the same tag may have replaced this one since; it stays registered.
            if (s_activeTargets.TryGetValue(tag, out var current) && current == this)
            {
                s_activeTargets.Remove(tag);
            }
            return;
        }
        if (s_activeArrayTargets.TryGetValue(tag, out var list) && list.Remove(this) && list.Count == 0)
        {
            s_activeArrayTargets.Remove(tag);
            ListPool<TutorialTarget>.Release(list);
        }
    }
}

/// <summary>An instant step aimed at a tutorial target.</summary>
public abstract class ATutorialTargetAction : AInstantAction
{
    [JsonInclude] internal string m_targetTag = string.Empty;
    [JsonInclude] internal int m_targetIndex = -1;

    /// <summary>Null for an empty tag; otherwise the registered target, with an error when it is missing.</summary>
    public TutorialTarget? GetTarget()
        => string.IsNullOrEmpty(m_targetTag) ? null : TutorialTarget.GetTarget(m_targetTag, m_targetIndex, false);
}

/// <summary>Sets its target's object active or inactive; nothing when the target is missing (already logged).</summary>
public sealed class SetActiveAction : ATutorialTargetAction
{
    [JsonInclude] internal bool m_isActive = true;

    public override void PerformInstant() => GetTarget()?.SceneObject.SetActive(m_isActive);
}
