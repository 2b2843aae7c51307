using Salvo.Engine.Devices;

namespace Salvo.Engine.Tasks;

/// <summary>Fire-and-forget for frame activities: failures are written to the log, never lost.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets the activity run on; when it fails, the failure's message and stack trace go to
    /// <paramref name="log"/>. Cancellation is an ordinary end and is not reported. An unfinished activity is
    /// watched by a pooled observer that resumes where the activity completes and captures no context, so
    /// forgetting allocates nothing once warm and an activity that never ends holds nothing open.
    /// </summary>
    public static void Forget(this ValueTask task, Log log)
    {
        if (task.IsCompletedSuccessfully) return;
        Observer.Watch(task, null, log);
    }

    public static void Forget(this Task task, Log log)
    {
        if (task.IsCompletedSuccessfully) return;
        Observer.Watch(new ValueTask(task), task, log);
    }

    private static void Report(Exception e, Log log)
    {
        if (e is OperationCanceledException) return;
        log.Error(e.ToString());
    }

    private sealed class Observer
    {
        [ThreadStatic] private static Stack<Observer>? pool;

        private readonly Action done;
        private ValueTask task;
        // Set when the activity is a Task, whose end is read without throwing.
        private Task? plain;
        private Log? log;

        private Observer() => done = Done;

        public static void Watch(ValueTask task, Task? plain, Log log)
        {
            var observer = (pool ??= new Stack<Observer>()).Count > 0 ? pool.Pop() : new Observer();
            observer.task = task;
            observer.plain = plain;
            observer.log = log;
            if (task.IsCompleted) observer.Done();
            // No captured context: a caller outside the frame (a test runner) must not get the continuation posted.
            else task.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(observer.done);
        }

        private void Done()
        {
            var watched = task;
            var watchedPlain = plain;
            var target = log!;
            task = default;
            plain = null;
            log = null;
            (pool ??= new Stack<Observer>()).Push(this);
            // A cancelled activity has ended as it should: its end is read without throwing the cancellation
            // again (a Task has nothing to hand back; the engine's own pooled sources are told to keep it quiet).
            if (watchedPlain is not null)
            {
                if (watchedPlain.IsFaulted) Report(watchedPlain.Exception!.InnerException!, target);
                return;
            }
            bool cancelled = watched.IsCanceled;
            QuietCancellation.Reading = cancelled;
            try
            {
                // Reading the result also hands a pooled task's storage back for reuse.
                watched.ConfigureAwait(false).GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Report(e, target);
            }
            finally
            {
                QuietCancellation.Reading = false;
            }
        }
    }
}
