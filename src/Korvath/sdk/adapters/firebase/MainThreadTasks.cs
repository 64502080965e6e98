using Korvath.Engine;

namespace BrevantFirebase;

/// <summary>
/// Runs a task's completion on the engine's main thread (next frame pump), whatever thread the service
/// finished on, so the adapter's continuations may touch engine objects and the SDK's state. The hop to the
/// queue runs on the thread that completed the task: a stand-in's answer completes on the game's thread when
/// it lands, so its continuation is queued in that same frame.
/// </summary>
internal static class MainThreadTasks
{
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation) =>
        task.ContinueWith(done => MainThread.Enqueue(() => continuation(done)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWith(done => MainThread.Enqueue(() => continuation(done)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
