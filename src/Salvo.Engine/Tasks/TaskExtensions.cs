namespace Salvo.Engine;

/// <summary>Fire-and-forget for frame activities: failures are written to the log, never lost.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets the activity run on; when it fails, the failure's message and stack trace go to
    /// <paramref name="log"/>. Cancellation is an ordinary end and is not reported.
    /// </summary>
    public static void Forget(this ValueTask task, Log log)
    {
        if (task.IsCompletedSuccessfully) return;
        if (task.IsCompleted)
        {
            Report(task.AsTask(), log);
            return;
        }
        Observe(task, log);
    }

    public static void Forget(this Task task, Log log)
    {
        if (task.IsCompletedSuccessfully) return;
        if (task.IsCompleted)
        {
            Report(task, log);
            return;
        }
        Observe(new ValueTask(task), log);
    }

    private static async void Observe(ValueTask task, Log log)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            log.Error($"{e.Message}  {e.StackTrace}");
        }
    }

    private static void Report(Task task, Log log)
    {
        if (task.IsCanceled) return;
        var e = task.Exception?.InnerException;
        if (e is null or OperationCanceledException) return;
        log.Error($"{e.Message}  {e.StackTrace}");
    }
}
