namespace Corvel.Vantor.Tasks;

/// <summary>
/// One asynchronous step of a <see cref="ServerTaskMachine"/>. Lifecycle: Inactive, then Active from
/// <see cref="Start"/>, then Success or Failure (set by the step itself, possibly frames later),
/// then Inactive again when the machine calls <see cref="Finish"/> and moves on along
/// <see cref="OnSuccess"/> or <see cref="OnFailure"/>.
/// </summary>
public abstract class ServerTask
{
    public enum State
    {
        Inactive = 0,
        Active = 1,
        Success = 2,
        Failure = 3,
    }

    public State CurrentState { get; protected set; }

    public ServerTask? OnSuccess { get; set; }

    public ServerTask? OnFailure { get; set; }

    public virtual void Start(ServerTaskMachine machine) => CurrentState = State.Active;

    public virtual void Update(ServerTaskMachine machine)
    {
    }

    public virtual void Finish(ServerTaskMachine machine) => CurrentState = State.Inactive;

    protected void Succeed() => CurrentState = State.Success;

    protected void Fail() => CurrentState = State.Failure;
}
