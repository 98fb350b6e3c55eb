using System.Collections.Concurrent;

namespace Brakmora.Engine;

/// <summary>
/// Work handed to the main thread from other threads (a finished download, say). Posted actions
/// run at the start of the next frame, before any script, in the order they were posted.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_Posted = new();
    private static readonly ManualResetEventSlim s_Arrived = new(false);
    private static int s_Outstanding;

    /// <summary>Background tasks whose main-thread follow-up has not been posted yet.</summary>
    public static int Outstanding => Volatile.Read(ref s_Outstanding);

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_Posted.Enqueue(action);
        s_Arrived.Set();
    }

    /// <summary>
    /// Runs <paramref name="then"/> on the main thread once <paramref name="task"/> has ended, in
    /// whatever way. Until then the task counts as outstanding, so a virtual clock can wait for it.
    /// </summary>
    public static void WhenDone<T>(T task, Action<T> then)
        where T : Task
    {
        Interlocked.Increment(ref s_Outstanding);
        task.ContinueWith(_ =>
        {
            // Posted before it stops counting, so a waiting frame never sees neither.
            Post(() => then(task));
            Interlocked.Decrement(ref s_Outstanding);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Waits up to <paramref name="longest"/> for posted work while background tasks are
    /// outstanding: a frame on a virtual clock then lasts at least as long as a real one, instead
    /// of racing through frames while a download is under way.
    /// </summary>
    public static void WaitForBackground(TimeSpan longest)
    {
        if (Outstanding == 0 || !s_Posted.IsEmpty)
            return;
        s_Arrived.Wait(longest);
    }

    internal static void RunPosted()
    {
        s_Arrived.Reset();
        while (s_Posted.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "posted work failed");
            }
        }
    }

    // A new host starts clean: work posted for the last one has nobody left to take it.
    internal static void Clear() => s_Posted.Clear();
}
