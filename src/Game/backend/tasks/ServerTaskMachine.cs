using Engine;

namespace Corvel.Vantor.Tasks;

/// <summary>
/// Runs linked <see cref="ServerTask"/> steps one after another, one step of progress per
/// <see cref="Update"/>. Steps pass values to each other through <see cref="MachineMetaData"/>
/// ("user", "service", "token"). The machine is Undetermined from <see cref="Begin"/> until its chain
/// ends, then Success or Failure, and its finished callback runs.
/// </summary>
public sealed class ServerTaskMachine
{
    public const string UserKey = "user";
    public const string ServiceKey = "service";
    public const string TokenKey = "token";

    public enum Result
    {
        Success = 0,
        Failure = 1,
        Undetermined = 2,
    }

    private readonly List<ServerTask> m_allTasks = new();
    private ServerTask? m_firstTask;
    private ServerTask? m_currentTask;
    private Action<ServerTaskMachine>? m_onFinished;

    public Result TaskResult { get; private set; } = Result.Undetermined;

    public Dictionary<string, object?> MachineMetaData { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The status of the last backend step that finished.</summary>
    public RequestStatus? RelevantRequestStatus { get; set; }

    public IReadOnlyList<ServerTask> AllTasks => m_allTasks;

    public void AddServerTask(ServerTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        m_firstTask ??= task;
        m_allTasks.Add(task);
    }

    public void AddServerTasks(params ServerTask[] tasks)
    {
        foreach (var task in tasks)
        {
            AddServerTask(task);
        }
    }

    public void AddLinearSuccessServerTasks(params ServerTask[] tasks)
    {
        AddServerTasks(tasks);
        for (int i = 0; i + 1 < tasks.Length; i++)
        {
            tasks[i].OnSuccess = tasks[i + 1];
        }
    }

    public static void LinkServerTask(ServerTask source, ServerTask? success, ServerTask? failure)
    {
        source.OnSuccess = success;
        source.OnFailure = failure;
    }

    /// <summary>Starts the first step; with <paramref name="systemRun"/> the runner steps the machine every frame.</summary>
    public void Begin(Action<ServerTaskMachine>? taskMachineResult, Dictionary<string, object?>? machineMetaData, bool systemRun)
    {
        m_onFinished = taskMachineResult;
        TaskResult = Result.Undetermined;
        MachineMetaData = machineMetaData ?? new Dictionary<string, object?>(StringComparer.Ordinal);
        m_currentTask = m_firstTask;
        m_currentTask?.Start(this);
        if (systemRun)
        {
            ServerTaskMachineRunner.Instance.RunTaskMachine(this);
        }
    }

    public void Update()
    {
        var task = m_currentTask;
        if (task == null)
        {
            return;
        }
        if (task.CurrentState == ServerTask.State.Active)
        {
            task.Update(this);
        }
        if (task.CurrentState is not (ServerTask.State.Success or ServerTask.State.Failure))
        {
            return;
        }
        bool failed = task.CurrentState == ServerTask.State.Failure;
        var next = failed ? task.OnFailure : task.OnSuccess;
        if (next == null)
        {
            TaskResult = failed ? Result.Failure : Result.Success;
        }
        task.Finish(this);
        m_currentTask = null;
        if (next != null)
        {
            m_currentTask = next;
            next.Start(this);
            return;
        }
        m_onFinished?.Invoke(this);
    }

    internal T? Get<T>(string key) where T : class => MachineMetaData.TryGetValue(key, out object? value) ? value as T : null;
}

/// <summary>Steps every running machine once per frame and drops those that ended; it survives scene loads.</summary>
public sealed class ServerTaskMachineRunner : Component
{
    public const string ObjectName = "Server Task Machine Runner";

    private static ServerTaskMachineRunner? s_instance;
    private readonly List<ServerTaskMachine> m_machines = new();

    public static ServerTaskMachineRunner Instance
    {
        get
        {
            if (s_instance == null || s_instance.IsDestroyed)
            {
                s_instance = World.RequireCurrent().FindFirst<ServerTaskMachineRunner>();
                if (s_instance == null)
                {
                    var obj = new SceneObject(ObjectName);
                    obj.KeepAcrossScenes();
                    s_instance = obj.AddComponent<ServerTaskMachineRunner>();
                }
            }
            return s_instance;
        }
    }

    public int RunningCount => m_machines.Count;

    public void RunTaskMachine(ServerTaskMachine machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        m_machines.Add(machine);
    }

    internal static void ResetForTests() => s_instance = null;

    protected override void OnUpdate()
    {
        // A copy: a finished callback may start another machine.
        foreach (var machine in m_machines.ToArray())
        {
            machine.Update();
        }
        m_machines.RemoveAll(static m => m.TaskResult != ServerTaskMachine.Result.Undetermined);
    }
}
