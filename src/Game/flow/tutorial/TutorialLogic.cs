/*
 * Steps through one tutorial's actions by listening to each action's completion event, which leads
 * to the next action until none is left, then raises OnComplete. TutorialManager polls CanSkip and
 * CanStart, and must subscribe before calling Start, since instant steps can finish the tutorial
 * inside that call.
 */
namespace Corvel.Tutorial;

/// <summary>The run-time state of one tutorial: its state, the step being performed and the step index.</summary>
public sealed class TutorialLogic
{
    /// <summary>
    /// Keeps OnComplete non-null, so Advance can raise it with no subscriber.
    /// </summary>
    private static readonly Action<TutorialLogic> s_none = static _ => { };

    internal TutorialStates m_currentState = TutorialStates.Idle;
    internal ATutorialAction? m_currentAction;
    internal int m_actionIndex = -1;
    internal readonly TutorialData m_data;
    private readonly Action m_stepCompleted;

    public TutorialLogic(TutorialData data)
    {
        m_data = data;
        m_stepCompleted = OnStepCompleted;
    }

    public event Action<TutorialLogic> OnComplete = s_none;

    public string TutorialId => m_data.TutorialId;

    public TutorialStates CurrentState => m_currentState;

    /// <summary>Finished (saved or not), or disabled.</summary>
    public bool IsCompleted => m_currentState is TutorialStates.UnsavedComplete or TutorialStates.Completed || !m_data.IsEnabled;

    public ATutorialAction? CurrentAction => m_currentAction;

    internal TutorialData Data => m_data;

    /// <summary>
    /// The count check means an empty skip list never skips.
    /// </summary>
    internal bool CanSkip => m_data.IsEnabled && m_currentState == TutorialStates.Idle
        && m_data.SkipConditions.Count > 0 && TutorialListUtils.AllConditionsMet(m_data.SkipConditions);

    internal bool CanStart => m_data.IsEnabled && m_currentState == TutorialStates.Idle && TutorialListUtils.AllConditionsMet(m_data.Conditions);

    internal void Start()
    {
        m_currentState = TutorialStates.Running;
        m_actionIndex = -1;
        Advance();
    }

    /// <summary>Detaches, stops and tidies up the current step; the state stays as it is.</summary>
    internal void TidyUpCurrentStep()
    {
        var step = m_currentAction;
        if (step == null)
        {
            return;
        }
        // Cleared before Abandon, so a completion raised while stopping finds no current step and
        // cannot advance.
        m_currentAction = null;
        step.OnComplete -= m_stepCompleted;
        step.Abandon();
        step.TidyUp();
    }

    internal void MarkCompleted()
    {
        TidyUpCurrentStep();
        m_currentState = TutorialStates.Completed;
    }

    internal void MarkIdle() => m_currentState = TutorialStates.Idle;

    private void Advance()
    {
        // With two steps the index goes -1, 0, 1, then 2, which ends the tutorial; with none,
        // Start ends it at once.
        m_actionIndex++;
        var steps = m_data.Actions;
        if (m_actionIndex < steps.Count)
        {
            var step = steps[m_actionIndex];
            m_currentAction = step;
            // Subscribed before Perform because an instant step completes inside it, re-entering
            // Advance through OnStepCompleted.
            step.OnComplete += m_stepCompleted;
            step.Perform();
            return;
        }
        m_currentAction = null;
        // INTERNAL_MarkAndSaveCompleted can set Completed mid-run; that is kept even when
        // SaveOnComplete is false.
        if (m_currentState != TutorialStates.Completed)
        {
            m_currentState = m_data.SaveOnComplete ? TutorialStates.Completed : TutorialStates.UnsavedComplete;
        }
        OnComplete(this);
    }

    private void OnStepCompleted()
    {
        var step = m_currentAction;
        if (step == null)
        {
            return;
        }
        step.OnComplete -= m_stepCompleted;
        Advance();
    }
}
