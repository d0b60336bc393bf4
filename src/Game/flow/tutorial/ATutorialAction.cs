using System.Collections;
using Engine;

namespace Corvel.Tutorial;

/// <summary>
/// A step of a tutorial. The tutorial calls <see cref="Perform"/>; the step ends itself with
/// <see cref="Finished"/>, which tidies it up and raises <see cref="OnComplete"/>.
/// </summary>
public abstract class ATutorialAction : DataAsset
{
    private static readonly Action s_none = static () => { };

    public event Action OnComplete = s_none;

    public abstract void Perform();

    public abstract void TidyUp();

    /// <summary>The saved completion of the step's tutorial; a step may react to it.</summary>
    public virtual void OnLoaded(bool isComplete)
    {
    }

    public void Finished()
    {
        TidyUp();
        OnComplete();
    }

    /// <summary>Stops work the step left running when its tutorial is ended from outside.</summary>
    internal virtual void Abandon()
    {
    }
}

/// <summary>A step done at once.</summary>
public abstract class AInstantAction : ATutorialAction
{
    public sealed override void Perform()
    {
        PerformInstant();
        Finished();
    }

    public sealed override void TidyUp()
    {
    }

    public abstract void PerformInstant();
}

/// <summary>A step that takes frames: its routine runs on the tutorial manager's object, then the step finishes.</summary>
public abstract class ACoroutineAction : ATutorialAction
{
    private Routine? m_routine;

    // A run ended from outside must not finish the step later, when its tutorial may have started again.
    private int m_run;

    public sealed override void Perform()
    {
        int run = ++m_run;
        var routine = TutorialManager.Instance.StartRoutine(Run(run));
        if (routine.IsRunning && run == m_run)
        {
            m_routine = routine;
        }
    }

    public override void TidyUp()
    {
    }

    public abstract IEnumerator PerformRoutine();

    internal override void Abandon()
    {
        m_run++;
        var routine = m_routine;
        m_routine = null;
        routine?.Stop();
    }

    private IEnumerator Run(int run)
    {
        yield return PerformRoutine();
        if (run == m_run)
        {
            m_routine = null;
            Finished();
        }
    }
}

/// <summary>A condition of a tutorial's start or skip lists.</summary>
public abstract class ATutorialCondition : DataAsset
{
    public abstract bool IsConditionMet();
}

public static class TutorialListUtils
{
    /// <summary>False at the first unmet condition; true when all are met or the list is empty.</summary>
    public static bool AllConditionsMet(List<ATutorialCondition> conditions)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!conditions[i].IsConditionMet())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True at the first met condition; false when none is met or the list is empty.</summary>
    public static bool AnyConditionMet(List<ATutorialCondition> conditions)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].IsConditionMet())
            {
                return true;
            }
        }
        return false;
    }
}
