using System.Collections;
using System.Text.Json.Serialization;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Tutorial;

/// <summary>Does nothing: an authoring note among the steps.</summary>
public sealed class CommentAction : AInstantAction
{
    [JsonInclude] internal string m_comment = string.Empty;

    public override void PerformInstant()
    {
    }
}

/// <summary>Logs its message at info level.</summary>
public sealed class DebugLogAction : AInstantAction
{
    [JsonInclude] internal string m_messageToLog = string.Empty;

    public override void PerformInstant() => Log.Info(LogID.TUTORIAL, m_messageToLog ?? string.Empty);
}

/// <summary>Marks a tutorial completed and saves it; a running tutorial keeps running.</summary>
public sealed class CompleteTutorialAction : AInstantAction
{
    [JsonInclude] internal string m_tutorialId = string.Empty;

    public override void PerformInstant() => TutorialManager.Instance.INTERNAL_MarkAndSaveCompleted(m_tutorialId);
}

/// <summary>Sets a tutorial waiting again.</summary>
public sealed class ResetTutorialAction : AInstantAction
{
    [JsonInclude] internal string m_tutorialId = string.Empty;

    public override void PerformInstant() => TutorialManager.Instance.ResetTutorial(m_tutorialId);
}

/// <summary>Opens or closes a bulk save, so several saves reach the store once.</summary>
public sealed class TutorialBulkSaveAction : AInstantAction
{
    [JsonInclude] internal bool m_isBegin = true;

    public override void PerformInstant()
    {
        if (m_isBegin)
        {
            TutorialManager.Instance.StartBulkSave();
        }
        else
        {
            TutorialManager.Instance.EndBulkSave();
        }
    }
}

/// <summary>Waits for the end of the frame, one frame, or not at all.</summary>
public sealed class SimpleCoroutineAction : ACoroutineAction
{
    public enum CoroutineTypes
    {
        None = 0,
        WaitForEndOfFrame = 1,
        WaitForNextFrame = 2,
    }

    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<CoroutineTypes>))]
    internal CoroutineTypes m_type = CoroutineTypes.None;

    public override IEnumerator PerformRoutine()
    {
        switch (m_type)
        {
            case CoroutineTypes.WaitForEndOfFrame:
                yield return WaitEndOfFrame.Instance;
                break;
            case CoroutineTypes.WaitForNextFrame:
                yield return null;
                break;
        }
    }
}

/// <summary>Tests its condition at once and then once per frame; ends in the first test that finds it met.</summary>
public sealed class WaitForConditionAction : ACoroutineAction
{
    [JsonInclude, JsonConverter(typeof(TutorialAssetConverter<ATutorialCondition>))]
    internal ATutorialCondition? m_condition;

    public override IEnumerator PerformRoutine()
    {
        if (m_condition == null)
        {
            Log.Error(LogID.TUTORIAL, "WaitForConditionAction has no condition; it ends at once");
            yield break;
        }
        while (!m_condition.IsConditionMet())
        {
            yield return null;
        }
    }
}

/// <summary>Waits a number of frames (none when 0 or less).</summary>
public sealed class WaitForFramesAction : ACoroutineAction
{
    [JsonInclude] internal int m_frames = 1;

    public override IEnumerator PerformRoutine()
    {
        for (int i = 0; i < m_frames; i++)
        {
            yield return null;
        }
    }
}

/// <summary>Waits a duration of real time, or of scaled game time.</summary>
public sealed class WaitForSecondsAction : ACoroutineAction
{
    [JsonInclude] internal float m_duration;
    [JsonInclude] internal bool m_realtime = true;

    public override IEnumerator PerformRoutine()
    {
        if (m_realtime)
        {
            yield return new WaitRealSeconds(m_duration);
        }
        else
        {
            yield return new WaitSeconds(m_duration);
        }
    }
}
