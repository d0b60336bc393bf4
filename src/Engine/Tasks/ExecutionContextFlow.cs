namespace Engine;

/// <summary>The safe OnCompleted of the frame-loop awaiters: the continuation runs in the caller's execution context.</summary>
internal static class ExecutionContextFlow
{
    public static Action Wrap(Action continuation)
    {
        var context = ExecutionContext.Capture();
        return context == null ? continuation : () => ExecutionContext.Run(context, static s => ((Action)s!)(), continuation);
    }
}
