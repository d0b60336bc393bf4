namespace Engine;

/// <summary>Starts work without waiting for it, and brings its failure to the engine log instead of losing it.</summary>
public static class TaskForgetExtensions
{
    /// <summary>Lets the task run on; a failure is logged as an exception, a cancellation is not a failure.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            LogFailure(task);
            return;
        }
        _ = task.ContinueWith(static t => LogFailure(t), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, ContinuationScheduler());
    }

    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }
        task.AsTask().Forget();
    }

    public static void Forget<T>(this Task<T> task) => ((Task)task).Forget();

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }
        task.AsTask().Forget();
    }

    // Log on the frame loop when there is one, so the log's sinks are only written from the main thread.
    private static TaskScheduler ContinuationScheduler() =>
        SynchronizationContext.Current is FrameSynchronizationContext
            ? TaskScheduler.FromCurrentSynchronizationContext()
            : TaskScheduler.Default;

    private static void LogFailure(Task task)
    {
        if (task.IsFaulted && task.Exception is { } aggregate)
        {
            foreach (var e in aggregate.Flatten().InnerExceptions)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
