namespace Korvath.Engine;

/// <summary>
/// Messages addressed to an active object by name (the native plugin stand-in talks to the SDK this way).
/// Safe from any thread: delivery happens on the main thread.
/// </summary>
public static class EngineMessages
{
    public static void Send(string objectName, string methodName, string? argument)
    {
        if (MainThread.IsMainThread)
        {
            Deliver(objectName, methodName, argument);
            return;
        }
        MainThread.Enqueue(() => Deliver(objectName, methodName, argument));
    }

    /// <summary>Always queues (even on the main thread): delivery in the next main-thread pump.</summary>
    public static void Post(string objectName, string methodName, string? argument) =>
        MainThread.Enqueue(() => Deliver(objectName, methodName, argument));

    private static void Deliver(string objectName, string methodName, string? argument)
    {
        var go = GameObject.Find(objectName);
        if (go is null)
        {
            Log.Warning($"EngineMessages: no active object named '{objectName}' for {methodName}.");
            return;
        }
        go.SendMessage(methodName, argument);
    }
}
