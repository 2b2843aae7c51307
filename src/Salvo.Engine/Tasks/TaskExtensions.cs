namespace Salvo.Engine;

/// <summary>Fire-and-forget for frame activities: failures are written to the log, never lost.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets the activity run on; when it fails, the failure's message and stack trace go to
    /// <paramref name="log"/>. Cancellation is an ordinary end and is not reported. The activity is observed
    /// with a continuation that runs where it completes and captures no synchronization context, so an activity
    /// that never ends holds nothing open.
    /// </summary>
    public static void Forget(this ValueTask task, Log log)
    {
        if (task.IsCompletedSuccessfully) return;
        Forget(task.AsTask(), log);
    }

    public static void Forget(this Task task, Log log)
    {
        if (task.IsCompletedSuccessfully) return;
        if (task.IsCompleted)
        {
            Report(task, log);
            return;
        }
        task.ContinueWith(static (t, state) => Report(t, (Log)state!), log, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, Log log)
    {
        if (task.IsCanceled || task.IsCompletedSuccessfully) return;
        var e = task.Exception?.InnerException;
        if (e is null or OperationCanceledException) return;
        log.Error($"{e.Message}  {e.StackTrace}");
    }
}
